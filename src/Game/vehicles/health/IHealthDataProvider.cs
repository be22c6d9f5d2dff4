namespace Halvrick.Vehicles;

/// <summary>The health a container starts from.</summary>
public interface IHealthDataProvider
{
    HealthData HealthData { get; }
}
