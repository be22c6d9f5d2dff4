namespace Halvrick.Remote;

/// <summary>Which remote multiplier an attack spawner's damage takes.</summary>
public enum AttackSpawnerKind
{
    Other = 0,
    DeathRay = 1,
    Barrage = 2,
    FireBalls = 3,
    Minefield = 4,
    Spike = 5,
}
