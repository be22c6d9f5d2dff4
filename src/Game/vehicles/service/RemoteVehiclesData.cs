namespace Halvrick.Vehicles;

/// <summary>
/// The remote <c>vehicles_config</c> record: new prices and step tables for catalogue entries, by name.
/// Members the text lacks stay absent (null), so an entry changes only what it names.
/// </summary>
public sealed partial class RemoteVehiclesData
{
    public CarConfig?[]? CarConfigs { get; set; }
}
