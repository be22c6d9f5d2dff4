using Halvrick.Localization;

namespace Game.Tests.Foundation.Localization;

/// <summary>Marked as the game's bonus kinds are, with the shipped keys.</summary>
public enum TestBonusKind
{
    [LocalizedText("bonus_unknown", "Unknown")]
    Undefined = 0,

    [LocalizedText("bonus_rocket_launcher", "Rockets")]
    RocketLauncher = 1,

    [LocalizedText("bonus_bomb", "Bomb")]
    Bomb = 2,

    [LocalizedText("bonus_scale", "Scale")]
    Scale = 3,

    [LocalizedText("bonus_shield", "Shield")]
    Shield = 4,
}

/// <summary>Marked as the game's upgrade kinds are: Armor carries no text.</summary>
public enum TestUpgradeKind
{
    [LocalizedText("veh_upgrade_mass", "Mass")]
    Mass,

    [LocalizedText("veh_upgrade_acceleration", "Acceleration")]
    Acceleration,

    [LocalizedText("veh_upgrade_handling", "Handling")]
    Handling,

    Armor,
}

[Flags]
public enum TestFlags
{
    [LocalizedText("flag_a", "A")]
    A = 1,

    [LocalizedText("flag_b", "B")]
    B = 2,
}
