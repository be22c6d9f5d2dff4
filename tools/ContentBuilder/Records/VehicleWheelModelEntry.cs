namespace Halvrick.ContentBuilder.Records;

/// <summary>A wheel model: a voxel record that spins about its own x axis through its centre.</summary>
public sealed class VehicleWheelModelEntry
{
    public string Name { get; set; } = "";

    public string Model { get; set; } = "";

    public int[] Size { get; set; } = [];

    public int Voxels { get; set; }

    /// <summary>Tyre radius in world units: the height of the wheel's centre over the ground.</summary>
    public double Radius { get; set; }

    /// <summary>
    /// The local position of the wheel's mesh object (scaled by the voxel size) under an object at the
    /// wheel's centre, so that turning that object spins the wheel about its own axle.
    /// </summary>
    public double[] MeshOffset { get; set; } = [];
}
