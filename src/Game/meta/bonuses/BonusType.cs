using Halvrick.Localization;

namespace Halvrick.Meta.Bonuses;

/// <summary>
/// The kinds of the vehicle's bonuses, as the bonus definitions name them. The spin bonus has no kind of its
/// own: its definition carries whichever kind is authored.
/// </summary>
public enum BonusType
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
