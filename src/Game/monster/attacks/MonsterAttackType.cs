namespace Halvrick.Monster;

/// <summary>The monster's attack kinds; the numbers are stored in authored content and must not move.</summary>
public enum MonsterAttackType
{
    DeathRay = 0,
    Fireball = 1,
    Barrage = 2,
    Clap = 3,
    Minefield = 4,
    Spike = 5,
    Any = 6,
}
