/*
 * Gives the shared step lookups of VehicleBaseUpgrades their Mass table, which is empty when built
 * from null.
 */
namespace Halvrick.Vehicles;

public sealed class VehicleMassUpgrades(VehicleBaseUpgrade[] steps) : VehicleBaseUpgrades
{
    public VehicleBaseUpgrade[] Steps { get; } = steps ?? [];

    public override VehicleUpgradeType UpgradeType => VehicleUpgradeType.Mass;

    public override VehicleBaseUpgrade[] InnerSteps => Steps;
}
