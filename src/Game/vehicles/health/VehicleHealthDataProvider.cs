namespace Halvrick.Vehicles;

/// <summary>The vehicle starts at its tier's start health, which is also its maximum.</summary>
public sealed class VehicleHealthDataProvider(VehicleTier tier) : IHealthDataProvider
{
    private readonly VehicleTier _tier = tier ?? throw new ArgumentNullException(nameof(tier));

    public HealthData HealthData
    {
        get
        {
            var start = _tier.Health?.StartHealth ?? new HealthConfig().StartHealth;
            return new HealthData(start, start);
        }
    }
}
