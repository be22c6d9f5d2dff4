namespace Halvrick.Monster;

/// <summary>One part of a monster's content and its node of the connection graph.</summary>
public sealed class MonsterPartRecord
{
    public string Name { get; set; } = "";

    /// <summary>The asset-bundle address of the part's voxel record.</summary>
    public string Model { get; set; } = "";

    /// <summary>Where the part's cell (0, 0, 0) lies in the monster's grid.</summary>
    public int[] Offset { get; set; } = [];

    public int[] Size { get; set; } = [];

    public int Voxels { get; set; }

    /// <summary>Stands on the ground: an anchor of the structure.</summary>
    public bool IsFixed { get; set; }

    /// <summary>The parts this one touches face to face.</summary>
    public List<string> Connections { get; set; } = [];
}
