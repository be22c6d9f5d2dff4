/*
 * Serves the acceleration steps through the base type's InnerSteps.
 */
namespace Halvrick.Vehicles;

public sealed class VehicleAccelerationUpgrades(VehicleBaseUpgrade[] steps) : VehicleBaseUpgrades
{
    /// <summary>
    /// Null becomes an empty array; otherwise the caller's own array is shared.
    /// </summary>
    public VehicleBaseUpgrade[] Steps { get; } = steps ?? [];

    public override VehicleUpgradeType UpgradeType => VehicleUpgradeType.Acceleration;

    public override VehicleBaseUpgrade[] InnerSteps => Steps;
}
