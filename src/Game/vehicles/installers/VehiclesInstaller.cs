using Autofac;
using Engine.Content;
using Engine.Di;
using Halvrick.PlayerDataSystem;
using Halvrick.Remote;
using Halvrick.Vehicles;

namespace Halvrick.Installers;

/// <summary>
/// Binds the vehicle catalogue, the stored vehicle record, the vehicle service, the remote readers of the
/// vehicle subsystem, the vehicle factory and the vehicles' shared settings in the root container.
/// </summary>
public sealed class VehiclesInstaller(
    VehiclesData vehiclesData,
    UpgradesRestrictionsConfig upgradesRestrictionsConfig,
    CarVfxConfig carVfxConfig,
    RemoteCombatPowerConfigData? defaultCombatPowerConfig = null,
    VehicleCameraShakerConfig? cameraShakerConfig = null,
    MoveConfig? defaultMoveConfig = null,
    MoveConfig? flyingMoveConfig = null) : Installer
{
    private readonly MoveConfig _defaultMoveConfig = defaultMoveConfig ?? new MoveConfig();
    private readonly MoveConfig _flyingMoveConfig = flyingMoveConfig ?? new MoveConfig();
    private readonly VehicleCameraShakerConfig _cameraShakerConfig = cameraShakerConfig ?? new VehicleCameraShakerConfig();
    private readonly VehiclesData _vehiclesData = vehiclesData ?? throw new ArgumentNullException(nameof(vehiclesData));
    private readonly CarVfxConfig _carVfxConfig = carVfxConfig ?? throw new ArgumentNullException(nameof(carVfxConfig));

    /// <summary>The installer with the authored catalogue and settings; a missing settings file leaves the settings at their defaults.</summary>
    /// <exception cref="InvalidOperationException">The catalogue or a driving record cannot be loaded, or the catalogue is unusable.</exception>
    public static VehiclesInstaller FromContent(Resources resources)
    {
        ArgumentNullException.ThrowIfNull(resources);
        var catalogue = VehiclesData.Load(resources);
        // Each tier's template is built from its generated model, at the path the catalogue names.
        Halvrick.Vehicles.Templates.VehicleTemplateCatalogue.Register(resources, catalogue);
        var moveConfigs = MoveConfigSet.Load(resources);
        var settings = resources.Load<VehiclesInstallerSettings>(VehiclesInstallerSettings.ResourcePath) ?? new VehiclesInstallerSettings();
        if (settings.CarVfx?.MonsterCollisionExplosion?.Path is { Length: > 0 } burst)
        {
            MonsterCollisionBurstTemplate.Register(resources, burst);
        }

        return new VehiclesInstaller(
            catalogue,
            settings.UpgradesRestrictions,
            settings.CarVfx ?? new CarVfxConfig(),
            settings.DefaultCombatPowerConfig,
            VehicleCamerasContent.LoadShaker(resources),
            moveConfigs.Default,
            moveConfigs.Flying);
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
        builder.RegisterType<RemoteWeaponsConfigurator>().AsSelf().SingleInstance();
        var combatPower = builder.RegisterType<CombatPowerConfigurator>().AsSelf().SingleInstance().Eager();
        if (defaultCombatPowerConfig is not null)
        {
            // Given to this configurator alone, not bound for anyone else to take.
            combatPower.WithParameter(TypedParameter.From(defaultCombatPowerConfig));
        }

        builder.RegisterType<VehicleDataProvider>().AsInterfacesAndSelf().SingleInstance();
        builder.RegisterType<VehiclePurchases>().AsSelf().SingleInstance();

        builder.BindSubContainerFactory<VehicleConfig, int, Vehicle>(InstallVehicle);
        builder.RegisterType<GameVehicleFactory>().AsSelf().SingleInstance();
        builder.BindInstance(_cameraShakerConfig).AsSelf();
        var (defaultMove, flyingMove) = (_defaultMoveConfig, _flyingMoveConfig);
        builder.Register(c => new VehicleMoveConfigProvider(defaultMove, flyingMove, c.Resolve<IRemoteGameConfigProvider>()))
            .AsSelf().SingleInstance().Eager();
    }

    /// <summary>
    /// Fills one vehicle's container: its catalogue entry and tier, and the vehicle itself from a further
    /// container built on a new copy of the tier's template.
    /// </summary>
    /// <exception cref="ArgumentOutOfRangeException">The entry has no such tier.</exception>
    public static void InstallVehicle(ContainerBuilder builder, VehicleConfig config, int tier)
    {
        ArgumentNullException.ThrowIfNull(builder);
        ArgumentNullException.ThrowIfNull(config);
        if (tier < 0 || tier >= config.Tiers.Length)
        {
            throw new ArgumentOutOfRangeException(nameof(tier), tier, $"\"{config.Id}\" has {config.Tiers.Length} tiers.");
        }

        var vehicleTier = config.Tiers[tier];
        builder.Register(c =>
        {
            var template = vehicleTier.Template?.GetTemplate(new ContentResourceLoader(c.Resolve<Resources>()))
                ?? throw new InvalidOperationException($"Tier {tier} of \"{config.Id}\" has no template to copy ({vehicleTier.Template?.Path}).");
            return c.Resolve<IInstantiator>().InstantiateWithContext(template, null, [new VehicleInstaller()]).Resolve<Vehicle>();
        }).AsInterfacesAndSelf().ExternallyOwned().SingleInstance();
        builder.BindInstance(config).AsSelf().Eager();
        builder.BindInstance(vehicleTier).AsSelf().Eager();
    }
}
