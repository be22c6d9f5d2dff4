namespace Halvrick.ContentBuilder.Records;

/// <summary>An attachment socket: the id's name, the local position given to an attached object and its Euler angles in degrees.</summary>
public sealed class VehicleSocketEntry
{
    public string Id { get; set; } = "";

    public double[] Centre { get; set; } = [];

    public double[] Rotation { get; set; } = [];
}
