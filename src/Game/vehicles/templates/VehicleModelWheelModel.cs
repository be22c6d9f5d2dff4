namespace Halvrick.Vehicles.Templates;

/// <summary>A wheel's voxel model, spinning about its own x axis through its centre.</summary>
public sealed class VehicleModelWheelModel
{
    public string Name { get; set; } = "";

    public string Model { get; set; } = "";

    /// <summary>Tyre radius in world units: the height of the wheel's centre over the ground.</summary>
    public float Radius { get; set; }

    /// <summary>The local position of the mesh object under an object at the wheel's centre.</summary>
    public float[] MeshOffset { get; set; } = [];
}
