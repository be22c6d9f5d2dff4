namespace Halvrick.Vehicles;

/// <summary>Authored health of a vehicle tier: its start health is also its maximum, in health units.</summary>
public sealed class HealthConfig
{
    public float StartHealth { get; set; } = 3f;
}
