namespace Halvrick.ContentBuilder.Records;

/// <summary>One line of the model index: a record's resource path, grid size and solid voxel count.</summary>
public sealed class ModelIndexEntry
{
    public string Path { get; set; } = "";

    public int[] Size { get; set; } = [];

    public int Voxels { get; set; }

    /// <summary>World size of one voxel, for records drawn at a fixed scale (the vehicles); absent otherwise.</summary>
    public double? VoxelSize { get; set; }
}
