namespace Halvrick.Vehicles;

/// <summary>The vehicle's live health, shared by its health and its damage receiver.</summary>
public sealed class VehicleHealthContainer(IHealthDataProvider provider) : BaseHealthContainer(provider);
