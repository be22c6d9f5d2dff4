/*
 * Pairs the Handling kind with its steps, so VehicleTier finds this list by kind; null steps
 * become empty.
 */
namespace Halvrick.Vehicles;

public sealed class VehicleHandlingUpgrades(VehicleBaseUpgrade[] steps) : VehicleBaseUpgrades
{
    public VehicleBaseUpgrade[] Steps { get; } = steps ?? [];

    public override VehicleUpgradeType UpgradeType => VehicleUpgradeType.Handling;

    public override VehicleBaseUpgrade[] InnerSteps => Steps;
}
