using Halvrick.Remote;
using Halvrick.Vehicles;

namespace Halvrick.Installers;

/// <summary>The vehicle subsystem's authored settings beside the catalogue, read from one data file.</summary>
public sealed class VehiclesInstallerSettings
{
    public const string ResourcePath = "vehicles/settings";

    public UpgradesRestrictionsConfig UpgradesRestrictions { get; set; } = new(0);

    public CarVfxConfig CarVfx { get; set; } = new();

    /// <summary>The combat-power mapping that applies while the remote one is missing or unreadable.</summary>
    public RemoteCombatPowerConfigData? DefaultCombatPowerConfig { get; set; }
}
