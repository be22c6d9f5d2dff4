using System.Numerics;
using Engine.Core;
using Engine.UI;
using Halvrick.Vehicles;

namespace Halvrick.UI;

/// <summary>
/// The start screen's garage corner and upgrade column: the garage button low on the left, clear of the
/// "Tap to start" band, and the upgrade buttons down the left side under the level's title.
/// </summary>
public static class StartScreenGarageEntry
{
    public const float UpgradeWidth = 236f;
    public const float UpgradeHeight = 62f;
    public const float UpgradePitch = 68f;

    /// <summary>
    /// The kinds the column offers, top to bottom, with their captions: every kind a tier has a list of, since
    /// a tier is done, and the next one reached, only once each of its lists is at its last step.
    /// </summary>
    public static readonly (VehicleUpgradeType Kind, string Key, string Caption)[] Upgrades =
    [
        (VehicleUpgradeType.Speed, "veh_upgrade_speed", "Speed"),
        (VehicleUpgradeType.Acceleration, "veh_upgrade_acceleration", "Acceleration"),
        (VehicleUpgradeType.Mass, "veh_upgrade_mass", "Mass"),
        (VehicleUpgradeType.Handling, "veh_upgrade_handling", "Handling"),
        (VehicleUpgradeType.Clutch, "veh_upgrade_clutch", "Grip"),
        (VehicleUpgradeType.Hardness, "veh_upgrade_hardness", "Toughness"),
    ];

    public static void Build(UiSkin skin, RectTransform root)
    {
        ArgumentNullException.ThrowIfNull(skin);
        ArgumentNullException.ThrowIfNull(root);
        BuildGarageButton(skin, root);
        BuildUpgrades(skin, root);
    }

    private static void BuildGarageButton(UiSkin skin, RectTransform root)
    {
        // The holder stays on while the button hides itself, so the corner keeps its place.
        var holder = ScreenKit.Box(root.Transform, "Garage entry", new Vector2(0f, 0f), new Vector2(112f, 64f), new Vector2(200f, 96f), ScreenKit.Center);
        MainScreenWidgets.Garage(skin, holder.Transform, ScreenKit.Center, Vector2.Zero);
    }

    private static void BuildUpgrades(UiSkin skin, RectTransform root)
    {
        var column = ScreenKit.Box(root.Transform, "Upgrades", new Vector2(0f, 0.5f), new Vector2(24f, 170f), new Vector2(UpgradeWidth, UpgradePitch * Upgrades.Length), new Vector2(0f, 1f));
        var driver = root.GameObject.AddComponent<StartScreenUpgrades>();
        var panel = column.GameObject.AddComponent<UpgradePanel>();
        driver.Panel = panel;
        driver.PanelObject = column.GameObject;
        for (var i = 0; i < Upgrades.Length; i++)
        {
            var (kind, key, caption) = Upgrades[i];
            panel.UpgradeButtons.Add(UpgradeButtonBuilder.Build(skin, column.Transform, kind, key, caption, new Vector2(0f, -i * UpgradePitch)));
        }

        // Off until the driver finds the vehicles to upgrade: a screen without them never starts a button.
        column.GameObject.SetActive(false);
    }
}
