namespace Halvrick.ContentBuilder.Records;

/// <summary>One cluster of a monster and its node of the connection graph.</summary>
public sealed class MonsterPartEntry
{
    public string Name { get; set; } = "";

    /// <summary>The resource path of the part's voxel record.</summary>
    public string Model { get; set; } = "";

    /// <summary>Where the part's cell (0, 0, 0) lies in the monster's grid.</summary>
    public int[] Offset { get; set; } = [];

    public int[] Size { get; set; } = [];

    public int Voxels { get; set; }

    /// <summary>Stands on the ground: an anchor of the structure.</summary>
    public bool IsFixed { get; set; }

    /// <summary>The parts this one touches face to face, in part order.</summary>
    public List<string> Connections { get; set; } = [];
}
