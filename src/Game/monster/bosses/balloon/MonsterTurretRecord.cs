namespace Halvrick.Monster;

/// <summary>
/// A turret of a monster: a gun that turns on a mount part, with its laser sight. The gun is held by
/// the mount: when the mount is wrecked or falls, the gun goes with it.
/// </summary>
public sealed class MonsterTurretRecord
{
    /// <summary>The turret's object name.</summary>
    public string Name { get; set; } = "";

    /// <summary>The mount part the gun stands on.</summary>
    public string Part { get; set; } = "";

    /// <summary>
    /// The voxel part that is the gun head, turned with the turret; none for a gun drawn as plain boxes.
    /// </summary>
    public string GunPart { get; set; } = "";

    /// <summary>Where the gun turns, on top of its mount, in the monster's grid.</summary>
    public float[] Pivot { get; set; } = [];

    /// <summary>The gun's housing, in cells: width, height, depth.</summary>
    public float[] HousingSize { get; set; } = [];

    /// <summary>The barrel's length in cells, out of the housing's front.</summary>
    public float BarrelLength { get; set; }

    /// <summary>The gun's colour, as "#rrggbb".</summary>
    public string Color { get; set; } = "#505660";

    /// <summary>World length of the laser sight while the turret has nothing to aim at.</summary>
    public float SightLength { get; set; } = 30f;
}
