using Halvrick.ContentBuilder.Records;

namespace Halvrick.ContentBuilder.Vehicles;

/// <summary>A vehicle tier cut into its records (body parts, then wheel models), with the description that ties them together.</summary>
public sealed record BuiltVehicle(VehicleFile File, IReadOnlyList<BuiltModel> Records)
{
    public string Folder => $"models/vehicles/{File.Id}/tier{File.Tier}";

    public string FilePath => $"{Folder}/vehicle.json";
}
