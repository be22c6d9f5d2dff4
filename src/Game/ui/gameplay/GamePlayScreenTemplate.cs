using System.Numerics;
using Engine.Core;
using Engine.Mathematics;
using Engine.UI;
using Halvrick.UISystem;

namespace Halvrick.UI;

/// <summary>
/// The race's layout: the level road at the top, the coin counter in the top right with the coins flying
/// into it from the middle of the screen (where the monster stands), and the red wreck flash over all.
/// The race is driven through the game below, so nothing here takes a tap.
/// </summary>
public static class GamePlayScreenTemplate
{
    public static CodeTemplate Create(UiSkin skin) => UIWindowTemplate.Create<GamePlayScreenUIWindow>((root, window) => Build(skin, root, window));

    private static void Build(UiSkin skin, RectTransform root, GamePlayScreenUIWindow window)
    {
        ScreenKit.LevelRoad(skin, root.Transform, ScreenKit.TopCenter, new Vector2(0f, -58f));
        var counter = ScreenKit.CoinCounter(skin, root.Transform, ScreenKit.TopRight, new Vector2(-28f, -28f), out var coinIcon);

        // The counter is stepped coin by coin by the screen; left to itself it would keep the launch value anyway.
        window.CurrencyCounter = counter;

        var flight = ScreenKit.Fill(root.Transform, "Coin flight");
        var start = ScreenKit.Box(flight.Transform, "Coins start", ScreenKit.Center, new Vector2(0f, 40f), new Vector2(10f, 10f));
        window.CurrencyAnimator = CoinFlights.Add(flight, skin, flight, start, coinIcon, new Vector2(58f, 58f), spawnRadius: 150f, duration: 0.55f);

        var flash = ScreenKit.Fill(root.Transform, "Damage flash");
        var effect = flash.GameObject.AddComponent<DamageScreenUIEffect>();
        var overlay = ScreenKit.Picture(flash.Transform, "Overlay", skin.Vignette, ColorF.Clear);
        overlay.GameObject.SetActive(false);
        effect.DamageScreenOverlay = overlay;
        effect.StartColor = new ColorF(0.90f, 0.08f, 0.10f, 0.85f);
        effect.EndColor = new ColorF(0.90f, 0.08f, 0.10f, 0f);
        effect.AnimationTime = 0.7f;
        effect.MinAnimationTimeBeforeRestart = 0.25f;
        window.DamageScreenUIEffect = effect;
    }
}
