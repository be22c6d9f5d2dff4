/*
 * Builds the health data on each read, with the start value for both arguments.
 */
using Halvrick.Vehicles;

namespace Game.Tests.Vehicles.Health;

internal sealed class FixedHealth(float startHealth) : IHealthDataProvider
{
    public HealthData HealthData => new(startHealth, startHealth);
}
