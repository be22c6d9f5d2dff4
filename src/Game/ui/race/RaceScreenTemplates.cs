/*
 * Builds three between-race windows in code. Each factory passes UIWindowTemplate.Create a
 * delegate that fills the root with ScreenKit pieces and hands the window the objects it works
 * with: click handlers, caption objects, the offers panel or the finish layouts. The private
 * helpers keep titles, text lines and the finish buttons alike across cards, so a change in one of
 * them reaches each screen that calls it. The factories keep no state; what must be reached later
 * is stored on the window.
 */
using System.Numerics;
using Engine.Core;
using Engine.Mathematics;
using Engine.UI;
using Halvrick.UISystem;

namespace Halvrick.UI;

/// <summary>
/// The layouts of the screens between races: the race-fail card, the race-end screen's three layouts and
/// the booster offer. Each sits over the dimmed race and closes on one big button.
/// </summary>
public static class RaceScreenTemplates
{
    /// <summary>
    /// The fail card is 20 units taller than the booster card (380 against 360) but shares its
    /// structure: ribbon, line, offers panel, and one button with two captions.
    /// </summary>
    public static CodeTemplate CreateRaceFail(UiSkin skin) => UIWindowTemplate.Create<RaceFailScreenUIWindow>((root, window) =>
    {
        // Created first, so the dim comes before the card among the root's children, and with
        // raycast on it takes the taps that miss the card.
        ScreenKit.Picture(root.Transform, "Dim", null, UiPalette.Dim, raycast: true);
        var card = ScreenKit.Card(skin, root.Transform, "Card", ScreenKit.Center, new Vector2(0f, 10f), new Vector2(640f, 380f), UiPalette.Card, UiPalette.Night, lipDepth: 14f);
        // The lip colour is written out here and again in ResultScreenTemplates.CreateGameOver;
        // change both to keep the two red ribbons alike.
        Ribbon(skin, card, ScreenTexts.RaceOverKey, ScreenTexts.RaceOver, UiPalette.Red, new ColorF(0.62f, 0.10f, 0.12f));
        Line(card, new Vector2(0f, 80f), ScreenTexts.WreckedKey, ScreenTexts.Wrecked);
        // The panel must not spawn its items on start here, while the booster screen passes true.
        // Its width of 600 leaves 20 units on each side of the 640 card.
        window.OffersPanel = BoosterOffersPanelTemplate.Build(skin, card.Transform, new Vector2(0f, -30f), 600f, spawnItemsOnStart: false);
        var button = ScreenKit.Button(skin, card.Transform, "Close", ScreenKit.BottomCenter, new Vector2(0f, 4f), new Vector2(400f, 112f), UiPalette.Green, UiPalette.GreenDeep, out var caption);
        button.onClick.AddListener(window.OnContinueClick);
        // Refuse and Continue are separate objects in the same caption area, so the window can
        // switch the wording without touching the button or its listener.
        window.RefuseText = Caption(caption, "Refuse", ScreenTexts.RetryKey, ScreenTexts.Retry);
        window.ContinueText = Caption(caption, "Continue", ScreenTexts.ContinueKey, ScreenTexts.Continue);
    });

    /// <summary>
    /// All three layouts are built up front under one root, each with its own button leading to the
    /// same OnContinueClick. A new layout needs its own full-size holder, a ContinueButton and an
    /// AddViewVariant call.
    /// </summary>
    public static CodeTemplate CreateRaceFinish(UiSkin skin) => UIWindowTemplate.Create<RaceFinishScreenUIWindow>((root, window) =>
    {
        ScreenKit.Picture(root.Transform, "Dim", null, UiPalette.Dim, raycast: true);

        // Layout 0: a card with the level road.
        var first = ScreenKit.Fill(root.Transform, "Layout 0");
        var card = ScreenKit.Card(skin, first.Transform, "Card", ScreenKit.Center, new Vector2(0f, 10f), new Vector2(640f, 360f), UiPalette.Card, UiPalette.Night, lipDepth: 14f);
        Ribbon(skin, card, ScreenTexts.NiceRunKey, ScreenTexts.NiceRun, UiPalette.Blue, UiPalette.BlueDeep);
        Line(card, new Vector2(0f, 52f), ScreenTexts.KeepSmashingKey, ScreenTexts.KeepSmashing);
        ScreenKit.LevelRoad(skin, card.Transform, ScreenKit.Center, new Vector2(0f, -36f), 480f);
        ContinueButton(skin, card, window);
        // Variants are registered in the order 0, 1, 2, matching the object names; keep the calls
        // in that order so that names and positions agree.
        window.AddViewVariant(first.GameObject);

        // Layout 1: a banner across the top, the button low, the race left in view between them.
        var second = ScreenKit.Fill(root.Transform, "Layout 1");
        var banner = ScreenKit.Card(skin, second.Transform, "Banner", ScreenKit.TopCenter, new Vector2(0f, -40f), new Vector2(720f, 120f), UiPalette.Blue, UiPalette.BlueDeep);
        ScreenKit.LocalizedLabel(banner.Transform, "Label", ScreenTexts.SoCloseKey, ScreenTexts.SoClose, 64f, UiPalette.Text);
        ScreenKit.LevelRoad(skin, second.Transform, ScreenKit.TopCenter, new Vector2(0f, -200f), 520f);
        // Without a card to hold the button, this box stands in as its parent. It is 400 wide like
        // the button and only 10 high, so it serves to place the button rather than to frame it.
        var low = ScreenKit.Box(second.Transform, "Button area", ScreenKit.BottomCenter, new Vector2(0f, 70f), new Vector2(400f, 10f), ScreenKit.BottomCenter);
        ContinueButton(skin, low, window);
        window.AddViewVariant(second.GameObject);

        // Layout 2: one big line in the middle.
        var third = ScreenKit.Fill(root.Transform, "Layout 2");
        var words = ScreenKit.Box(third.Transform, "Words", ScreenKit.Center, new Vector2(0f, 70f), new Vector2(1000f, 130f));
        words.GameObject.AddComponent<Breathing>().Amount = 0.04f;
        ScreenKit.LocalizedLabel(words.Transform, "Label", ScreenTexts.OneMoreKey, ScreenTexts.OneMore, 104f, UiPalette.Orange);
        var middle = ScreenKit.Box(third.Transform, "Button area", ScreenKit.Center, new Vector2(0f, -90f), new Vector2(400f, 10f));
        ContinueButton(skin, middle, window);
        window.AddViewVariant(third.GameObject);
    });

    public static CodeTemplate CreateBoosterOffers(UiSkin skin) => UIWindowTemplate.Create<BoosterOffersScreenUIWindow>((root, window) =>
    {
        ScreenKit.Picture(root.Transform, "Dim", null, UiPalette.Dim, raycast: true);
        var card = ScreenKit.Card(skin, root.Transform, "Card", ScreenKit.Center, new Vector2(0f, 10f), new Vector2(640f, 360f), UiPalette.Card, UiPalette.Night, lipDepth: 14f);
        Ribbon(skin, card, ScreenTexts.BoostersTitleKey, ScreenTexts.BoostersTitle, UiPalette.Blue, UiPalette.BlueDeep);
        Line(card, new Vector2(0f, 80f), ScreenTexts.BoostersKey, ScreenTexts.Boosters);
        // Same position and width as on the fail card, but here the panel spawns its items itself
        // on start.
        window.OffersPanel = BoosterOffersPanelTemplate.Build(skin, card.Transform, new Vector2(0f, -30f), 600f, spawnItemsOnStart: true);
        var button = ScreenKit.Button(skin, card.Transform, "Close", ScreenKit.BottomCenter, new Vector2(0f, 4f), new Vector2(400f, 112f), UiPalette.Green, UiPalette.GreenDeep, out var caption);
        button.onClick.AddListener(window.OnCloseButtonClick);
        window.RefuseText = Caption(caption, "Refuse", ScreenTexts.NoThanksKey, ScreenTexts.NoThanks);
        window.ContinueText = Caption(caption, "Continue", ScreenTexts.ContinueKey, ScreenTexts.Continue);
    });

    /// <summary>
    /// The title is a smaller card inside the card: 520 of 640 units, leaving 60 on each side. The
    /// caller picks the face and lip colours, which set the mood of the screen.
    /// </summary>
    private static void Ribbon(UiSkin skin, RectTransform card, string key, string text, ColorF face, ColorF lip)
    {
        var ribbon = ScreenKit.Card(skin, card.Transform, "Title", ScreenKit.TopCenter, new Vector2(0f, 8f), new Vector2(520f, 100f), face, lip);
        ScreenKit.LocalizedLabel(ribbon.Transform, "Label", key, text, 54f, UiPalette.Text);
    }

    /// <summary>
    /// Only the position varies between callers: y is 80 where an offers panel follows and 52 above
    /// the level road. The 580 width leaves 30 units on each side of a 640 card.
    /// </summary>
    private static void Line(RectTransform card, Vector2 position, string key, string text)
    {
        var line = ScreenKit.Box(card.Transform, "Line", ScreenKit.Center, position, new Vector2(580f, 44f));
        ScreenKit.LocalizedLabel(line.Transform, "Label", key, text, 32f, UiPalette.SoftText);
    }

    /// <summary>
    /// The parent decides where the button lands, since the offset from its bottom centre is fixed:
    /// the card in layout 0, a thin box in the other two. The caption never changes, so its
    /// transform is discarded.
    /// </summary>
    private static void ContinueButton(UiSkin skin, RectTransform parent, RaceFinishScreenUIWindow window)
    {
        var button = ScreenKit.Button(skin, parent.Transform, "Continue", ScreenKit.BottomCenter, new Vector2(0f, 4f), new Vector2(400f, 112f), UiPalette.Green, UiPalette.GreenDeep, ScreenTexts.ContinueKey, ScreenTexts.Continue, out _);
        button.onClick.AddListener(window.OnContinueClick);
    }

    /// <summary>
    /// Returns the holder rather than the label, so that switching the returned object on or off
    /// takes the whole caption with it.
    /// </summary>
    private static GameObject Caption(RectTransform caption, string name, string key, string text)
    {
        var holder = ScreenKit.Fill(caption.Transform, name);
        ScreenKit.LocalizedLabel(holder.Transform, "Label", key, text, 50f, UiPalette.Text);
        return holder.GameObject;
    }
}
