namespace Halvrick.ContentBuilder.Records;

/// <summary>One voxel cluster of a vehicle: worn down by the destruction stages and thrown off when the vehicle blows apart.</summary>
public sealed class VehiclePartEntry
{
    public string Name { get; set; } = "";

    /// <summary>The resource path of the part's voxel record.</summary>
    public string Model { get; set; } = "";

    /// <summary>Where the part's cell (0, 0, 0) lies in the vehicle's grid.</summary>
    public int[] Offset { get; set; } = [];

    public int[] Size { get; set; } = [];

    public int Voxels { get; set; }

    /// <summary>
    /// The local position of the part's object (scaled by the voxel size, not turned) that puts its mesh
    /// where it was drawn. The mesher puts cell x on [x − 1, x], hence one cell more than the offset.
    /// </summary>
    public double[] Position { get; set; } = [];
}
