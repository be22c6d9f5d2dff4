namespace Halvrick.Vehicles.Templates;

/// <summary>One wheel of a vehicle model: which wheel model it shows and where its centre is.</summary>
public sealed class VehicleModelWheel
{
    public string Name { get; set; } = "";

    /// <summary>The name of the wheel model it shows.</summary>
    public string Model { get; set; } = "";

    public float[] Centre { get; set; } = [];

    public bool Steers { get; set; }
}
