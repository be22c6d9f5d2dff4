namespace Halvrick.Meta.Bonuses;

/// <summary>The kinds of the vehicle's bonuses, as the bonus definitions name them.</summary>
public enum BonusType
{
    Undefined = 0,
    RocketLauncher = 1,
    Bomb = 2,
    Scale = 3,
    Shield = 4,
}
