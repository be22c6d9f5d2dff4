using System.Numerics;
using Newtonsoft.Json;

namespace Halvrick.Vehicles.Templates;

/// <summary>
/// A vehicle tier's model description, as the content builder writes it next to the voxel records:
/// the voxel size, the parts, the wheels and the sockets, in metres from the vehicle's ground point.
/// </summary>
public sealed class VehicleModel
{
    public string Id { get; set; } = "";

    public int Tier { get; set; }

    public float VoxelSize { get; set; } = 0.1f;

    public float[] BoundsMin { get; set; } = [];

    public float[] BoundsMax { get; set; } = [];

    public VehicleModelPart[] Parts { get; set; } = [];

    public VehicleModelWheelModel[] WheelModels { get; set; } = [];

    public VehicleModelWheel[] Wheels { get; set; } = [];

    public VehicleModelSocket[] Sockets { get; set; } = [];

    /// <exception cref="JsonException">The text is not a model description.</exception>
    public static VehicleModel Parse(string json)
    {
        var model = JsonConvert.DeserializeObject<VehicleModel>(json)
            ?? throw new JsonSerializationException("The vehicle model text is empty.");
        if (model.VoxelSize <= 0f || model.Parts.Length == 0)
        {
            throw new JsonSerializationException($"The vehicle model \"{model.Id}\" has no parts or no voxel size.");
        }

        return model;
    }

    /// <summary>Three numbers as a vector; anything else is the zero vector.</summary>
    public static Vector3 Vec(float[]? values) => values is { Length: 3 } ? new Vector3(values[0], values[1], values[2]) : Vector3.Zero;
}
