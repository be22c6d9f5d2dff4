using System.Numerics;
using Engine.Core;
using Engine.Mathematics;
using Engine.UI;
using Halvrick.Commands;

namespace Halvrick.UI;

/// <summary>
/// The main screen's own buttons on its right: the settings left of the coins, and the way to the boss
/// level (or, on a boss level, back to the regular level) under the shop. They keep off the top bar, the coins, the
/// invitation band, the bonus column on the left and the garage corner.
/// </summary>
public static class MainScreenWidgets
{
    /// <summary>The commands the buttons run, given by the start screen's template; a button without its command is not shown.</summary>
    public sealed record Commands(Action<CommandExecutor>? OpenSettings, Action<CommandExecutor>? SwitchBoss);

    /// <param name="bossPanel">The boss panel stands in the way to the boss's place, so only the way back is made.</param>
    public static void Build(UiSkin skin, RectTransform root, Commands? commands = null, bool bossPanel = false)
    {
        ArgumentNullException.ThrowIfNull(skin);
        ArgumentNullException.ThrowIfNull(root);
        Settings(skin, root, new Vector2(-320f, -66f), commands?.OpenSettings);
        if (!bossPanel)
        {
            BossWay(skin, root, new Vector2(-150f, 30f), commands?.SwitchBoss, isReturn: false);
        }

        // Beside the boss panel the way back hangs under it, clear of the offer column on the right.
        BossWay(skin, root, bossPanel ? new Vector2(-431f, -12f) : new Vector2(-150f, 30f), commands?.SwitchBoss, isReturn: true);
    }

    /// <summary>The garage button, for the corner the garage keeps: a blue card with the word and its attention mark.</summary>
    public static GarageButton Garage(UiSkin skin, Transform parent, Vector2 anchor, Vector2 position)
    {
        ArgumentNullException.ThrowIfNull(skin);
        var button = ScreenKit.Button(skin, parent, "Garage", anchor, position, new Vector2(200f, 96f), UiPalette.Blue, UiPalette.BlueDeep, ResultTexts.GarageKey, ResultTexts.Garage, out var caption);
        var garage = button.GameObject.AddComponent<GarageButton>();
        var alert = ScreenKit.Picture(button.Transform, "Alert", skin.Disc, UiPalette.Red, ScreenKit.TopRight, new Vector2(-8f, -8f), new Vector2(34f, 34f));
        ScreenKit.Label(alert.Transform, "Mark", "!", 26f, UiPalette.Text);
        garage.Alert = alert.GameObject;
        button.onClick.AddListener(garage.OnClick);
        return garage;
    }

    /// <summary>A round violet button with a cog drawn of a ring and a disc.</summary>
    private static void Settings(UiSkin skin, RectTransform root, Vector2 position, Action<CommandExecutor>? openSettings)
    {
        var button = ScreenKit.Button(skin, root.Transform, "Settings", ScreenKit.TopRight, position, new Vector2(92f, 92f), UiPalette.VioletLight, UiPalette.Violet, out var caption);
        for (var i = 0; i < 8; i++)
        {
            var angle = i * MathF.PI / 4f;
            var tooth = ScreenKit.Picture(caption.Transform, "Tooth", skin.SmallPanel, UiPalette.Text, ScreenKit.Center, new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * 24f, new Vector2(16f, 16f));
            tooth.RectTransform.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, angle);
        }

        ScreenKit.Picture(caption.Transform, "Wheel", skin.Disc, UiPalette.Text, ScreenKit.Center, Vector2.Zero, new Vector2(50f, 50f));
        ScreenKit.Picture(caption.Transform, "Hub", skin.Disc, UiPalette.VioletLight, ScreenKit.Center, Vector2.Zero, new Vector2(22f, 22f));
        var settings = button.GameObject.AddComponent<SettingsButton>();
        settings.OpenSettings = openSettings;
        button.onClick.AddListener(settings.OnClick);
    }

    /// <summary>The red "Boss" card (dimmed with a lock while the boss is closed), or on a boss level the orange way back.</summary>
    private static void BossWay(UiSkin skin, RectTransform root, Vector2 position, Action<CommandExecutor>? switchBoss, bool isReturn)
    {
        var anchor = new Vector2(1f, 0.5f);
        var size = isReturn ? new Vector2(250f, 100f) : new Vector2(200f, 100f);
        var button = ScreenKit.Button(skin, root.Transform, isReturn ? "Back to level" : "Boss", anchor, position, size, isReturn ? UiPalette.Orange : UiPalette.Red, isReturn ? UiPalette.OrangeDeep : new ColorF(0.62f, 0.10f, 0.12f), out var caption);
        var boss = button.GameObject.AddComponent<BossButton>();
        boss.IsReturn = isReturn;
        boss.SwitchBoss = switchBoss;
        button.onClick.AddListener(boss.LoadLevel);
        if (isReturn)
        {
            var label = ScreenKit.Label(caption.Transform, "Label", ResultTexts.ReturnLevel, 30f, UiPalette.Text);
            var returnLabel = button.GameObject.AddComponent<ReturnLevelLabel>();
            returnLabel.Label = label;
            returnLabel.Localizer = ScreenKit.Localize(label, ResultTexts.ReturnLevelKey, ResultTexts.ReturnLevel);
            return;
        }

        ScreenKit.LocalizedLabel(caption.Transform, "Label", ResultTexts.BossKey, ResultTexts.Boss, 44f, UiPalette.Text);
        var locked = ScreenKit.Fill(button.Transform, "Locked");
        ScreenKit.Picture(locked.Transform, "Shade", skin.Panel, UiPalette.Night.WithAlpha(0.55f), sliced: true);
        var lockIcon = ScreenKit.Box(locked.Transform, "Lock", ScreenKit.TopRight, new Vector2(-10f, -10f), new Vector2(36f, 40f));
        ScreenKit.Picture(lockIcon.Transform, "Shackle", skin.Ring, UiPalette.Gold, ScreenKit.TopCenter, new Vector2(0f, -2f), new Vector2(26f, 26f));
        ScreenKit.Picture(lockIcon.Transform, "Body", skin.SmallPanel, UiPalette.Gold, ScreenKit.BottomCenter, new Vector2(0f, 0f), new Vector2(34f, 24f), sliced: true);
        boss.LockedLook = locked.GameObject;
    }
}
