/*
 * Answers for the Hardness kind when a tier's lists are searched; null steps count as zero steps.
 */
namespace Halvrick.Vehicles;

public sealed class VehicleHardnessUpgrades(VehicleBaseUpgrade[] steps) : VehicleBaseUpgrades
{
    public VehicleBaseUpgrade[] Steps { get; } = steps ?? [];

    public override VehicleUpgradeType UpgradeType => VehicleUpgradeType.Hardness;

    public override VehicleBaseUpgrade[] InnerSteps => Steps;
}
