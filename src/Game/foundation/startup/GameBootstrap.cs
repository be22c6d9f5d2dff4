using Engine;
using Engine.Backend;
using Engine.Content;
using Engine.Core;
using Engine.Di;
using Engine.Storage;
using Halvrick.Bundles;
using Halvrick.Commands;
using Halvrick.Core.Levels.Installers;
using Halvrick.Installers;
using Halvrick.Meta;
using Halvrick.Meta.Analytics;
using Halvrick.Monster;
using Halvrick.PlayerDataSystem;
using Halvrick.Publishing;
using Halvrick.Sound;
using Halvrick.Startup;
using Halvrick.UISystem;
using Halvrick.Vehicles;
using Halvrick.Vehicles.Flying;
using Halvrick.Vehicles.Garage;
using Publisher;

namespace Halvrick;

/// <summary>
/// The game's composition root: the world with every engine module, the player's preference store, the
/// stored-record registry, the resources with the window catalogue, the publisher's local services and
/// the root container built from the game's installers. Building the container starts the start-up.
/// </summary>
public sealed class GameBootstrap : IDisposable
{
    private readonly IDisposable? _ownedStore;
    private bool _disposed;

    private GameBootstrap(World world, IPreferenceStore preferences, IDisposable? ownedStore, Resources resources, LocalPublisherSdk publisher, ProjectContext project)
    {
        World = world;
        Preferences = preferences;
        _ownedStore = ownedStore;
        Resources = resources;
        Publisher = publisher;
        Project = project;
    }

    public World World { get; }

    public IPreferenceStore Preferences { get; }

    public PlayerDataProvider PlayerData => PlayerDataProvider.Of(World);

    public Resources Resources { get; }

    public LocalPublisherSdk Publisher { get; }

    public ProjectContext Project { get; }

    /// <summary>The content made in code beside the files: layer names, the attacks' templates and effects, the windows, the scenery's walks and sign pictures.</summary>
    public static void RegisterContent(Resources resources)
    {
        ArgumentNullException.ThrowIfNull(resources);
        Halvrick.Core.Levels.LevelLayers.NameLayers(resources);
        DeathRayEffects.Register(resources);
        WindowCatalogue.Register(resources);
        Halvrick.Monster.MonsterAttackTemplates.Register(resources);
        Halvrick.Core.Levels.LevelSceneryContent.Register(resources);
    }

    /// <summary>Builds the game on a platform; the start-up runs over the frames that follow.</summary>
    public static GameBootstrap Start(IPlatform platform, GameBootstrapOptions? options = null)
    {
        ArgumentNullException.ThrowIfNull(platform);
        options ??= new GameBootstrapOptions();
        Log.Info($"{GameInfo.Title} is starting on {platform.Name}");
        var world = EngineSetup.CreateWorld(platform);
        SqlitePreferenceStore? ownedStore = null;
        try
        {
            var preferences = options.Preferences ?? (ownedStore = SqlitePreferenceStore.OpenDefault());

            // The records are read when the root wiring first asks for one, not before.
            PlayerDataProvider.UseStore(world, preferences);
            var resources = new Resources(options.ContentRoot);
            RegisterContent(resources);
            var publisherSettings = options.Publisher ?? new PublisherSettings();
            var publisher = new LocalPublisherSdk(world, preferences, publisherSettings with { ContentFolder = publisherSettings.ContentFolder ?? resources.ContentRoot }, options.UrlOpener);
            var project = ProjectContext.Create(world, Installers(() => PlayerDataProvider.Of(world), publisher, resources, options.Debug), b =>
            {
                b.BindInstance(resources);
                b.BindInstance(preferences).As<IPreferenceStore>();
                b.BindInstance(options.Startup ?? new StartupSettings());
            });
            return new GameBootstrap(world, preferences, ownedStore, resources, publisher, project);
        }
        catch
        {
            world.Dispose();
            ownedStore?.Dispose();
            throw;
        }
    }

    /// <summary>The root container's installers, in the order they bind; the content's installers only when content is given.</summary>
    public static IReadOnlyList<Installer> Installers(PlayerDataProvider playerData, LocalPublisherSdk publisher, Resources? resources = null) =>
        Installers(() => playerData, publisher, resources);

    /// <summary>
    /// The root container's installers; the stored-record registry is asked for when the game's bindings are
    /// made. The debug window comes last, and only with <paramref name="debug"/> and content to draw it with.
    /// </summary>
    public static IReadOnlyList<Installer> Installers(Func<PlayerDataProvider> playerData, LocalPublisherSdk publisher, Resources? resources = null, bool debug = false) =>
    [
        new PublisherInstaller(publisher),
        new CommandsInstaller(),
        new UIInstaller(UIWindowsProviderTemplate.Create()),
        new AnalyticsInstaller(),
        new SoundsInstaller(),
        new GameInstaller(MainCameraTemplate.Create(resources), playerData),
        new FlyingModeInstaller(),
        resources is null ? new CombatInstaller() : CombatInstaller.FromContent(resources),
        .. MetaInstallers.All(),
        .. resources is null ? [] : new Installer[] { new InputInstaller(InputInstaller.CreateJoystickTemplate()), VehiclesInstaller.FromContent(resources), BonusesInstaller.FromContent(resources, playerData), new GarageInstaller() },
        new BundlesInstaller(),
        new LevelsInstaller(Path.Combine(publisher.DataFolder, LevelsInstaller.DefaultBundleCacheFolderName)),
        .. debug && resources is not null ? new Installer[] { new Halvrick.Meta.DebugMenu.DebugWindowInstaller(Halvrick.Meta.DebugMenu.DebugWindowTemplate.Create(new Halvrick.UI.UiSkin())) } : [],
    ];

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        World.Dispose();
        _ownedStore?.Dispose();
    }
}
