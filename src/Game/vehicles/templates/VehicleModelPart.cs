namespace Halvrick.Vehicles.Templates;

/// <summary>One destructible voxel part of a vehicle model.</summary>
public sealed class VehicleModelPart
{
    public string Name { get; set; } = "";

    /// <summary>The resource path of the part's voxel record.</summary>
    public string Model { get; set; } = "";

    /// <summary>The local position of the part's object (scaled by the voxel size) that puts its mesh where it was drawn.</summary>
    public float[] Position { get; set; } = [];

    /// <summary>The part's grid size in voxels.</summary>
    public int[] Size { get; set; } = [];
}
