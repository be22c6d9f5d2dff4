namespace Halvrick.Vehicles.Templates;

/// <summary>One attachment point of a vehicle model.</summary>
public sealed class VehicleModelSocket
{
    public ESocketId Id { get; set; }

    public float[] Centre { get; set; } = [];

    /// <summary>Euler angles in degrees.</summary>
    public float[] Rotation { get; set; } = [];
}
