using Autofac;
using Engine.Content;
using Engine.Core;
using Engine.Di;
using Engine.Storage;
using Halvrick.Bundles;
using Halvrick.Monster;
using Halvrick.PlayerDataSystem;
using Halvrick.Remote;
using Halvrick.UI;
using Halvrick.Vehicles;

namespace Halvrick.Core.Levels.Installers;

/// <summary>
/// Binds the level services of the whole run in the root container: the boss watcher, the level service,
/// the level records, the levels data, the remote level order, the preloader with its settings and the
/// level factory, whose every level gets a container of its own built on a new copy of the level's
/// template. It also binds the downloadable content the preloader and the monster loader read, unless
/// another installer already has.
/// </summary>
public sealed class LevelsInstaller : Installer
{
    public const string DefaultBundleCacheFolderName = "bundles";

    private readonly string? _bundleCacheFolder;

    /// <param name="bundleCacheFolder">Where downloaded content is kept; the player's data folder when not given.</param>
    public LevelsInstaller(string? bundleCacheFolder = null)
    {
        _bundleCacheFolder = bundleCacheFolder;
    }

    /// <summary>Levels data given instead of the authored data (tests and tools).</summary>
    public LevelsData? LevelsData { get; init; }

    /// <summary>Settings given instead of the authored ones.</summary>
    public LevelsInstallerSettings? Settings { get; init; }

    public override void InstallBindings(ContainerBuilder builder)
    {
        builder.RegisterType<BossLevelWatcher>().AsInterfacesAndSelf().SingleInstance().Eager();
        builder.RegisterType<LevelChanger>().AsSelf().As<IBossDamageSettingsSource>().SingleInstance().Eager();
        builder.RegisterType<LevelScreensSource>().AsImplementedInterfaces().SingleInstance().Eager();

        // The records are the registry's objects: the container hands them out and never disposes them. The
        // game's installer may have bound them already, as the very same objects.
        builder.Register(c => Record<LevelsPlayerData>(c)).AsInterfacesAndSelf().ExternallyOwned().SingleInstance().Eager().IfNotRegistered(typeof(LevelsPlayerData));
        builder.Register(c => Record<LevelProgressData>(c)).AsSelf().ExternallyOwned().SingleInstance().Eager().IfNotRegistered(typeof(LevelProgressData));
        builder.Register(c => Record<MainScreenRewardedPlayerData>(c)).AsInterfacesAndSelf().ExternallyOwned().SingleInstance().Eager().IfNotRegistered(typeof(MainScreenRewardedPlayerData));
        builder.Register(c => VehicleCamerasContent.LoadRemoteCameraConfig(c.Resolve<Resources>())).AsSelf().SingleInstance().Eager();

        var given = LevelsData;
        builder.Register(c => given ?? Levels.LevelsData.Load(c.Resolve<Resources>())).AsSelf().SingleInstance().Eager();
        var settings = Settings;
        builder.Register(c => settings ?? LoadSettings(c.Resolve<Resources>())).AsSelf().SingleInstance();
        builder.Register(c => c.Resolve<LevelsInstallerSettings>().RelaunchConfig).AsSelf().SingleInstance();
        builder.Register(c => c.Resolve<LevelsInstallerSettings>().DefaultDamageConfigProvider).AsSelf().SingleInstance().Eager();

        // The vehicle cameras every level gets, unless the old-cameras switch chooses the alternative ones.
        builder.Register(c => VehicleCamerasContent.LoadCamerasTemplate(c.Resolve<Resources>())).AsSelf().SingleInstance();

        builder.RegisterType<RemoteLevelsConfigurator>().As<IRemoteLevelsConfigurator>().SingleInstance().Eager();
        builder.BindFromSubContainer<LevelsPreloader>(LevelsBundlesPreloader).AsSelf().Eager();
        BindDownloadableContent(builder);

        builder.BindSubContainerFactory<LevelConfigProvider, Template, LevelFacade>(InstallLevel);
        builder.RegisterType<LevelFactory>().AsSelf().SingleInstance();
    }

    private static T Record<T>(IComponentContext c)
        where T : class, IPlayerData =>
        (c.ResolveOptional<PlayerDataProvider>() ?? PlayerDataProvider.Instance).GetPlayerDataByType<T>();

    private static LevelsInstallerSettings LoadSettings(Resources resources)
    {
        if (resources.Load<LevelsInstallerSettings>(LevelsInstallerSettings.ResourcePath) is { } loaded)
        {
            loaded.RelaunchConfig ??= new RelaunchConfig();
            loaded.BundlesPreloadConfig ??= new LevelsPreloadConfig();
            loaded.DefaultDamageConfigProvider ??= new DamageConfigProvider();
            return loaded;
        }

        return new LevelsInstallerSettings();
    }

    private static void LevelsBundlesPreloader(ContainerBuilder subContainer)
    {
        subContainer.RegisterType<LevelsPreloader>().AsSelf().SingleInstance().Eager();
        subContainer.Register(c => c.Resolve<LevelsInstallerSettings>().BundlesPreloadConfig).AsSelf().SingleInstance().Eager();
    }

    /// <summary>
    /// A level's container is a child of the factory's: what is bound here is that one level's. The camera
    /// template is chosen as the level is made, so a change of the old-cameras switch reaches the next level.
    /// </summary>
    private static void InstallLevel(ContainerBuilder subContainer, LevelConfigProvider levelConfig, Template levelTemplate)
    {
        subContainer.Register(c => c.Resolve<LevelsInstallerSettings>().RelaunchConfig).AsSelf().SingleInstance();
        subContainer.BindFromSubContainerOnTemplate<LevelFacade>(levelTemplate, c =>
        {
            var cameras = OldCameras.ChooseVehicleCamerasTemplate(
                c.Resolve<World>(),
                c.ResolveOptional<IRemoteGameConfigProvider>(),
                c.Resolve<VehicleCamerasTemplate>(),
                c.ResolveOptional<RemoteCameraConfig>());
            return [c.Resolve<IInstantiator>().Instantiate<LevelInstaller>(cameras)];
        });
        subContainer.BindInstance(levelConfig).AsSelf();
    }

    private void BindDownloadableContent(ContainerBuilder builder)
    {
        var cacheFolder = _bundleCacheFolder;
        builder.Register(c =>
            {
                var resources = c.Resolve<Resources>();
                var settings = c.Resolve<LevelsInstallerSettings>();
                var catalogue = AssetBundleCatalog.Load(Path.Combine(resources.ContentRoot, settings.BundleCatalogue));
                var source = Path.Combine(resources.ContentRoot, settings.BundleSourceFolder);
                return new AssetBundleLoader(catalogue, source, cacheFolder ?? Path.Combine(PlayerDataFolder.Path, DefaultBundleCacheFolderName), resources);
            })
            .AsSelf()
            .SingleInstance()
            .IfNotRegistered(typeof(AssetBundleLoader));
        builder.RegisterType<FrameSchedulerWaiter>().As<IFrameWaiter>().SingleInstance().IfNotRegistered(typeof(IFrameWaiter));
        builder.RegisterType<BundlesLoader>().AsSelf().SingleInstance().IfNotRegistered(typeof(BundlesLoader));
        builder.RegisterType<BundleMonsterTemplateSource>().As<IMonsterTemplateSource>().SingleInstance().IfNotRegistered(typeof(IMonsterTemplateSource));
    }
}
