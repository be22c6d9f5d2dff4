/*
 * Builds both plain result windows through one Build method, the two factories differing only in
 * window type, title, ribbon colours and button caption. Build creates the objects and stores the
 * ones that change on the window; ResultScreenUIWindow.Show later writes the numbers and attaches
 * the click. A field left unassigned here is skipped by the window without an error.
 */
using System.Numerics;
using Engine.Core;
using Engine.Mathematics;
using Engine.UI;
using Halvrick.UISystem;

namespace Halvrick.UI;

/// <summary>The two plain result windows in the skin of the level end: a card, its ribbon, the reward and the level, the coins and one button.</summary>
public static class ResultScreenTemplates
{
    public static CodeTemplate CreateFinish(UiSkin skin) =>
        UIWindowTemplate.Create<FinishScreenUIWindow>((root, window) => Build(skin, root, window, ResultTexts.FinishKey, ResultTexts.Finish, UiPalette.Orange, UiPalette.OrangeDeep, ScreenTexts.NextKey, ScreenTexts.Next));

    public static CodeTemplate CreateGameOver(UiSkin skin) =>
        UIWindowTemplate.Create<GameOverScreenUIWindow>((root, window) => Build(skin, root, window, ResultTexts.GameOverKey, ResultTexts.GameOver, UiPalette.Red, new ColorF(0.62f, 0.10f, 0.12f), ScreenTexts.RetryKey, ScreenTexts.Retry));

    /// <summary>
    /// Takes the base window type, so one layout serves both screens; anything special to one of
    /// them has to come in as an argument.
    /// </summary>
    private static void Build(UiSkin skin, RectTransform root, ResultScreenUIWindow window, string titleKey, string title, ColorF ribbonFace, ColorF ribbonLip, string buttonKey, string buttonText)
    {
        ScreenKit.Picture(root.Transform, "Dim", null, UiPalette.Dim, raycast: true);
        var card = ScreenKit.Card(skin, root.Transform, "Card", ScreenKit.Center, new Vector2(0f, 10f), new Vector2(560f, 420f), UiPalette.Card, UiPalette.Night, lipDepth: 14f);
        var ribbon = ScreenKit.Card(skin, card.Transform, "Title", ScreenKit.TopCenter, new Vector2(0f, 8f), new Vector2(480f, 96f), ribbonFace, ribbonLip);
        ScreenKit.LocalizedLabel(ribbon.Transform, "Label", titleKey, title, 52f, UiPalette.Text);

        var level = ScreenKit.Box(card.Transform, "Level", ScreenKit.Center, new Vector2(0f, 70f), new Vector2(420f, 56f));
        // Starts empty because Show writes the level text from the parameters.
        window.CurrentLevelTextField = ScreenKit.Label(level.Transform, "Label", string.Empty, 42f, UiPalette.SoftText);
        var reward = ScreenKit.Box(card.Transform, "Reward", ScreenKit.Center, new Vector2(0f, -20f), new Vector2(400f, 76f));
        ScreenKit.Picture(reward.Transform, "Coin", skin.Coin, ColorF.White, ScreenKit.Center, new Vector2(-100f, 0f), new Vector2(72f, 72f));
        var amountBox = ScreenKit.Box(reward.Transform, "Amount", ScreenKit.Center, new Vector2(30f, 0f), new Vector2(240f, 76f));
        window.RewardPointsAmountTextField = ScreenKit.Label(amountBox.Transform, "Label", "0", 60f, UiPalette.Gold);

        // A plain button: the window listens to its click itself while it shows.
        var buttonRoot = ScreenKit.Box(card.Transform, "Action", ScreenKit.BottomCenter, Vector2.Zero, new Vector2(380f, 108f), ScreenKit.Center);
        // The lip sits 10 units lower than the face and takes no raycast argument; the face is the
        // part set to receive taps.
        ScreenKit.Picture(buttonRoot.Transform, "Lip", skin.Panel, UiPalette.GreenDeep, sliced: true).RectTransform.AnchoredPosition = new Vector2(0f, -10f);
        var face = ScreenKit.Picture(buttonRoot.Transform, "Face", skin.Panel, UiPalette.Green, sliced: true, raycast: true);
        ScreenKit.LocalizedLabel(face.Transform, "Label", buttonKey, buttonText, 48f, UiPalette.Text);
        var button = buttonRoot.GameObject.AddComponent<Button>();
        // The button's root has no picture of its own, so the face is named as the button's
        // graphic.
        button.TargetGraphic = face;
        window.ActionButton = button;

        var counter = ScreenKit.CoinCounter(skin, root.Transform, ScreenKit.TopRight, new Vector2(-28f, -28f), out var coinIcon);
        // The window sets this count itself, once in Show and again when the last coin lands;
        // automatic updating would compete with those two writes.
        counter.AutoUpdate = false;
        window.PlayerPointsUIPanel = counter;
        // Comes after the counter because it needs the coin icon that CoinCounter hands out; the
        // reward box is the other end of the flight.
        window.CurrencyAnimator = CoinFlights.Layer(root, skin, reward, coinIcon, new Vector2(56f, 56f));
    }
}
