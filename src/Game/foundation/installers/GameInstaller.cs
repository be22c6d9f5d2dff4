using Autofac;
using Engine.Content;
using Engine.Core;
using Engine.Di;
using Engine.Rendering;
using Halvrick.Core.Levels;
using Halvrick.PlayerDataSystem;
using Halvrick.Pooling;
using Halvrick.Remote;
using Halvrick.Sound;
using Halvrick.Startup;
using Halvrick.Vehicles;
using VoxelEngine;

namespace Halvrick.Installers;

/// <summary>
/// The game-wide services of the foundation: the entry point that runs the start-up, the main camera, the
/// authored tuning records, the remote-setting readers of the whole run, the vibration setting, the rate
/// popup's trigger, the object pool and the stored records, bound as the very objects the stored-record
/// registry holds. The registry is asked for while the bindings are made, which is when it reads the store.
/// </summary>
public sealed class GameInstaller(Template mainCameraTemplate, Func<PlayerDataProvider> playerDataSource) : Installer
{
    public GameInstaller(Template mainCameraTemplate, PlayerDataProvider playerData)
        : this(mainCameraTemplate, () => playerData)
    {
    }

    /// <summary>Where the authored haptic delays live among the resources.</summary>

    /// <summary>Where the authored vehicle layers live among the resources.</summary>
    public const string LayerConfigPath = "levels/LayerConfig";

    public override void InstallBindings(ContainerBuilder builder)
    {
        builder.RegisterType<EnterPoint>().AsImplementedInterfaces().SingleInstance().Eager();
        builder.BindTemplateComponent<Camera>(mainCameraTemplate).AsSelf().Eager();
        builder.Register(c => HapticConfig.Load(c.Resolve<Resources>())).AsSelf().SingleInstance();
        builder.Register(c => LoadAuthored<LayerConfig>(c, LayerConfigPath)).AsSelf().SingleInstance();

        // Read once for the whole run: every container and joint made from here on meshes and scans by these flags.
        builder.Register(c => c.TryResolve<Resources>(out var resources) ? VoxelEngineConfig.Load(resources) : VoxelEngineConfig.Default)
            .AsSelf().SingleInstance();

        // What the readers read: the publisher's current remote record, turned into the game's record at every read.
        builder.RegisterType<RemoteDestructionsConfigurator>().AsSelf().SingleInstance().Eager();
        builder.RegisterType<VibrationsSettingsController>().AsSelf().SingleInstance().Eager();
        builder.RegisterType<RateUsController>().AsSelf().SingleInstance().Eager();
        builder.RegisterType<RaceFinishConfigurator>().AsSelf().SingleInstance().Eager();

        // The level reward settings of the whole run, and the pause the shop and settings windows hold.
        builder.Register(c => LoadAuthored<LevelRewardProcessor.Config>(c, LevelRewardProcessor.Config.ResourcePath)).AsSelf().SingleInstance();
        builder.RegisterType<GamePauseManager>().AsSelf().SingleInstance().Eager();

        var playerData = playerDataSource();
        builder.BindInstance(playerData).AsSelf();
        builder.BindInstance(playerData.GetPlayerDataByType<CommonPlayerData>()).AsSelf();
        BindSoftCurrencySystems(builder, playerData);
        BindRecords(builder, playerData);

        // The level actions of the debug menu; made only when a debug menu asks for them.
        builder.RegisterType<Halvrick.Meta.DebugMenu.DebugFacade>().AsImplementedInterfaces().SingleInstance();

        // One pool for the whole run: pooled copies outlive the levels that took them.
        builder.Register(c => new PoolingSystem(c.TryResolve<Resources>(out var resources) ? new ContentResourceLoader(resources) : null))
            .AsSelf().SingleInstance();
    }

    /// <summary>The authored record, or its built-in values (logged) when the file is missing or unreadable.</summary>
    private static T LoadAuthored<T>(IComponentContext context, string path)
        where T : class, new()
    {
        if (context.TryResolve<Resources>(out var resources) && resources.TryLoad<T>(path, out var authored))
        {
            return authored;
        }

        Log.Warning($"The {typeof(T).Name} \"{path}\" could not be read; its built-in values apply.");
        return new T();
    }

    private static void BindSoftCurrencySystems(ContainerBuilder builder, PlayerDataProvider playerData)
    {
        // Queued, so the balance gets the analytics tracker it books every change with.
        var softCurrency = playerData.GetPlayerDataByType<PlayerSoftCurrencyData>();
        builder.BindInstance(softCurrency).AsSelf();
        builder.QueueForInjection(softCurrency);
    }

    /// <summary>
    /// The records the level flow, the vehicle's damage and the settings read. The levels record also answers
    /// the readers that only need the player's level and race count.
    /// </summary>
    private static void BindRecords(ContainerBuilder builder, PlayerDataProvider playerData)
    {
        var levels = playerData.GetPlayerDataByType<LevelsPlayerData>();
        builder.BindInstance(levels).AsSelf().As<ILevelIndexSource>().As<ITriesCountSource>();
        builder.QueueForInjection(levels);
        builder.BindInstance(playerData.GetPlayerDataByType<LevelProgressData>()).AsSelf();
        builder.BindInstance(playerData.GetPlayerDataByType<MainScreenRewardedPlayerData>()).AsInterfacesAndSelf();
        builder.BindInstance(playerData.GetPlayerDataByType<SettingsPlayerData>()).AsSelf();
    }
}
