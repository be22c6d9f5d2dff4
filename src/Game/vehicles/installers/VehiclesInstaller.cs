using Autofac;
using Engine.Content;
using Engine.Di;
using Halvrick.PlayerDataSystem;
using Halvrick.Remote;
using Halvrick.Vehicles;

namespace Halvrick.Installers;

/// <summary>
/// Binds the vehicle catalogue, the stored vehicle record, the vehicle service and the remote readers of
/// the vehicle subsystem in the root container, in this order.
/// </summary>
public sealed class VehiclesInstaller(
    VehiclesData vehiclesData,
    UpgradesRestrictionsConfig upgradesRestrictionsConfig,
    CarVfxConfig carVfxConfig,
    RemoteCombatPowerConfigData? defaultCombatPowerConfig = null) : Installer
{
    private readonly VehiclesData _vehiclesData = vehiclesData ?? throw new ArgumentNullException(nameof(vehiclesData));
    private readonly CarVfxConfig _carVfxConfig = carVfxConfig ?? throw new ArgumentNullException(nameof(carVfxConfig));

    /// <summary>The installer with the authored catalogue and settings; a missing settings file leaves the settings at their defaults.</summary>
    /// <exception cref="InvalidOperationException">The catalogue cannot be loaded or is unusable.</exception>
    public static VehiclesInstaller FromContent(Resources resources)
    {
        ArgumentNullException.ThrowIfNull(resources);
        var catalogue = VehiclesData.Load(resources);
        var settings = resources.Load<VehiclesInstallerSettings>(VehiclesInstallerSettings.ResourcePath) ?? new VehiclesInstallerSettings();
        return new VehiclesInstaller(catalogue, settings.UpgradesRestrictions, settings.CarVfx ?? new CarVfxConfig(), settings.DefaultCombatPowerConfig);
    }

    public override void InstallBindings(ContainerBuilder builder)
    {
        // The record is the registry's object: the container hands it out and never disposes it.
        builder.Register(c => (c.ResolveOptional<PlayerDataProvider>() ?? PlayerDataProvider.Instance).GetPlayerDataByType<PlayerCarsData>())
            .AsInterfacesAndSelf().ExternallyOwned().SingleInstance().Eager();

        builder.BindInstance(_carVfxConfig).AsSelf();
        var restrictions = upgradesRestrictionsConfig;
        builder.Register(_ => restrictions).AsSelf().SingleInstance();
        builder.BindInstance(_vehiclesData).AsSelf();

        builder.RegisterType<RemoteVehiclesConfigurator>().AsSelf().SingleInstance().Eager();
        var combatPower = builder.RegisterType<CombatPowerConfigurator>().AsSelf().SingleInstance().Eager();
        if (defaultCombatPowerConfig is not null)
        {
            // Given to this configurator alone, not bound for anyone else to take.
            combatPower.WithParameter(TypedParameter.From(defaultCombatPowerConfig));
        }

        builder.RegisterType<VehicleDataProvider>().AsInterfacesAndSelf().SingleInstance();
        builder.RegisterType<VehiclePurchases>().AsSelf().SingleInstance();
    }
}
