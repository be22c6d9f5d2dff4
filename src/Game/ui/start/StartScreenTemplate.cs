using System.Numerics;
using Engine.Core;
using Engine.UI;
using Halvrick.Core.Levels.Commands;
using Halvrick.UISystem;

namespace Halvrick.UI;

/// <summary>
/// The start screen's layout over the waiting race: the level and its road at the top, the coins in the
/// top right, and a breathing "Tap to start" at the bottom. The right column holds the shop, the offer
/// buttons and the rewarded coins; the vehicle's progress sits top left; the new-vehicle offer rises over
/// the band. The left column and the bottom-left corner are left for the bonus and garage buttons. Only
/// buttons take a tap, so a tap anywhere else reaches the launch input below.
/// </summary>
public static class StartScreenTemplate
{
    public static CodeTemplate Create(UiSkin skin) => UIWindowTemplate.Create<StartScreenUIWindow>((root, window) => Build(skin, root, window));

    private static void Build(UiSkin skin, RectTransform root, StartScreenUIWindow window)
    {
        ScreenKit.LevelTitle(skin, root.Transform, ScreenKit.TopCenter, new Vector2(0f, -24f));
        ScreenKit.LevelRoad(skin, root.Transform, ScreenKit.TopCenter, new Vector2(0f, -118f));
        var coins = ScreenKit.CoinCounter(skin, root.Transform, ScreenKit.TopRight, new Vector2(-28f, -28f), out var coinIcon);
        MainScreenWidgets.Build(skin, root, new(c => c.Execute<OpenSettingsCommand>(), c => c.Execute<SwitchBossCommand>()), bossPanel: true);
        StartScreenGarageEntry.Build(skin, root);
        BossScreensTemplate.BuildPanel(skin, root, window);

        // The invitation: a dark band low on the screen, the words breathing on it and the goal under them.
        var band = ScreenKit.Box(root.Transform, "Tap to start", ScreenKit.BottomCenter, new Vector2(0f, 40f), new Vector2(660f, 160f));
        ScreenKit.Picture(band.Transform, "Backing", skin.Panel, UiPalette.Chip, sliced: true);
        var words = ScreenKit.Box(band.Transform, "Words", ScreenKit.TopCenter, new Vector2(0f, -18f), new Vector2(620f, 84f));
        words.GameObject.AddComponent<Breathing>();
        ScreenKit.LocalizedLabel(words.Transform, "Label", ScreenTexts.TapToStartKey, ScreenTexts.TapToStart, 72f, UiPalette.Text);
        var hint = ScreenKit.Box(band.Transform, "Hint", ScreenKit.BottomCenter, new Vector2(0f, 18f), new Vector2(620f, 40f));
        ScreenKit.LocalizedLabel(hint.Transform, "Label", ScreenTexts.SmashHintKey, ScreenTexts.SmashHint, 30f, UiPalette.SoftText);

        StartScreenMetaPanels.Build(skin, root, window, coins, coinIcon);
    }
}
