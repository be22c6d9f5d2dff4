namespace Halvrick.Monster;

/// <summary>A point of the monster's grid an attack of one kind starts from, held by the part it stands on.</summary>
public sealed class MonsterAttackOriginRecord
{
    public MonsterAttackType Kind { get; set; }

    /// <summary>The part whose loss takes the origin with it.</summary>
    public string Part { get; set; } = "";

    /// <summary>In the monster's grid, x, y, z.</summary>
    public float[] Position { get; set; } = [];
}

/// <summary>
/// A limb the monster's clap swings: a pivot at the shoulder, in the monster's grid, and a striker
/// <see cref="Reach"/> cells up from it that hits what it meets.
/// </summary>
public sealed class MonsterClapArmRecord
{
    /// <summary>The pivot's object name, the one the monster's animator clips move.</summary>
    public string Name { get; set; } = "";

    /// <summary>The part the limb belongs to: when it breaks off, the limb goes too.</summary>
    public string Part { get; set; } = "";

    public float[] Pivot { get; set; } = [];

    public float Reach { get; set; }

    /// <summary>The striker's size in cells.</summary>
    public float[] StrikerSize { get; set; } = [];

    /// <summary>The striker's colour, as "#rrggbb".</summary>
    public string Color { get; set; } = "#808080";

    public float HitDamage { get; set; }

    /// <summary>The limb's angle about x at the bottom of a clap, where the striker meets what stands in front of the monster.</summary>
    public float SlamAngle { get; set; }
}
