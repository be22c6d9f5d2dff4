namespace Halvrick.ContentBuilder.Records;

/// <summary>One placed wheel: the model it shows, its centre in local units and whether it turns with the steering.</summary>
public sealed class VehicleWheelEntry
{
    public string Name { get; set; } = "";

    /// <summary>The <see cref="VehicleWheelModelEntry.Name"/> of the model.</summary>
    public string Model { get; set; } = "";

    public double[] Centre { get; set; } = [];

    public bool Steers { get; set; }
}
