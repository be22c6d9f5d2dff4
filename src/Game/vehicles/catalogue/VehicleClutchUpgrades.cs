/*
 * Holds the Clutch steps that VehicleBaseUpgrades.Create passes in, with a null array turned into
 * an empty one.
 */
namespace Halvrick.Vehicles;

public sealed class VehicleClutchUpgrades(VehicleBaseUpgrade[] steps) : VehicleBaseUpgrades
{
    public VehicleBaseUpgrade[] Steps { get; } = steps ?? [];

    public override VehicleUpgradeType UpgradeType => VehicleUpgradeType.Clutch;

    public override VehicleBaseUpgrade[] InnerSteps => Steps;
}
