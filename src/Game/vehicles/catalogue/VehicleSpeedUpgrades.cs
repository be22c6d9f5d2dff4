/*
 * Carries the Speed steps, base step first, for the base class's lookups; a null array becomes
 * empty.
 */
namespace Halvrick.Vehicles;

public sealed class VehicleSpeedUpgrades(VehicleBaseUpgrade[] steps) : VehicleBaseUpgrades
{
    public VehicleBaseUpgrade[] Steps { get; } = steps ?? [];

    public override VehicleUpgradeType UpgradeType => VehicleUpgradeType.Speed;

    public override VehicleBaseUpgrade[] InnerSteps => Steps;
}
