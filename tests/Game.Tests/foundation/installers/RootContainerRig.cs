using Autofac;
using Autofac.Core.Resolving.Pipeline;
using Engine;
using Engine.Backend.Headless;
using Engine.Content;
using Engine.Core;
using Engine.Di;
using Engine.Storage;
using Halvrick;
using Halvrick.PlayerDataSystem;
using Halvrick.Startup;
using Publisher;

namespace Game.Tests.Foundation.Installers;

/// <summary>
/// The root container built from the game's own installer list and the authored content, over an
/// in-memory store, with a record of every object the container made and the order it made them in.
/// </summary>
internal sealed class RootContainerRig : IDisposable
{
    private readonly string _dataFolder = Directory.CreateTempSubdirectory("halvrick-root-").FullName;
    private readonly List<object> _made = [];

    public RootContainerRig(Action<Resources>? addContent = null)
    {
        World = EngineSetup.CreateWorld(Platform);
        World.MakeCurrent();
        PlayerData = PlayerDataProvider.Install(World, Preferences);
        Resources = new Resources();
        GameBootstrap.RegisterContent(Resources);
        addContent?.Invoke(Resources);
        var publisher = new LocalPublisherSdk(World, Preferences, new PublisherSettings
        {
            DataFolder = _dataFolder,
            InitializationDelaySeconds = 0f,
            ContentFolder = Resources.ContentRoot,
        });

        Project = ProjectContext.Create(World, GameBootstrap.Installers(PlayerData, publisher, Resources), b =>
        {
            b.BindInstance(Resources);
            b.BindInstance(Preferences).As<IPreferenceStore>();
            b.BindInstance(new StartupSettings());
            b.ComponentRegistryBuilder.Registered += (_, e) =>
            {
                try
                {
                    e.ComponentRegistration.PipelineBuilding += (_, pipeline) =>
                        pipeline.Use(PipelinePhase.Activation, MiddlewareInsertionMode.EndOfPhase, (context, next) =>
                        {
                            next(context);
                            if (context.Instance is { } made)
                            {
                                _made.Add(made);
                            }
                        });
                }
                catch (InvalidOperationException)
                {
                    // A root binding announced again to a child container (a level's) was recorded when first built.
                }
            };
        });
    }

    public HeadlessPlatform Platform { get; } = new();

    public InMemoryPreferenceStore Preferences { get; } = new();

    public World World { get; }

    public PlayerDataProvider PlayerData { get; }

    public Resources Resources { get; }

    public ProjectContext Project { get; }

    public IContainer Root => Project.Container;

    /// <summary>The objects the container has made (or handed out for the first time) so far, in that order.</summary>
    public IReadOnlyList<object> Made => _made;

    public void Frame() => World.Step(1f / 30f);

    /// <summary>A tap of Esc pressed and let go between two frames, as a quick key press reaches the game.</summary>
    public void TapEscape()
    {
        Platform.Input.KeysPressed.Add(Engine.Input.Key.Escape);
        Frame();
        Frame();
    }

    /// <summary>Runs frames until the transition's cover is gone, and one more.</summary>
    public void WaitForTheCover()
    {
        var windows = Root.Resolve<Halvrick.UISystem.UIWindowsProvider>();
        for (var i = 0; i < 900 && windows.TryGetShowingWindow<Halvrick.UI.TransitionScreenUIWindow>(out _); i++)
        {
            Frame();
        }

        Frame();
    }

    public void Dispose()
    {
        World.Dispose();
        try
        {
            Directory.Delete(_dataFolder, recursive: true);
        }
        catch (IOException)
        {
            // Left for the system's temp cleaning.
        }
    }
}
