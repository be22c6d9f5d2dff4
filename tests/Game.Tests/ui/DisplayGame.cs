using Autofac;
using Engine.Backend;
using Engine.Core;
using Engine.Jobs;
using Engine.Mathematics;
using Engine.Rendering;
using Engine.Storage;
using Engine.Tasks;
using Engine.Tests.Support;
using Game.Tests.Support;
using Halvrick;
using Halvrick.Core.Levels;
using Publisher;

namespace Game.Tests.UI;

/// <summary>
/// The real game booted on the shared test window with a new player's empty store, as the window tests play it:
/// the headless rig's boot, drawn into the window and driven only by the test's scripted input. It keeps the
/// player's files in a folder of its own, gone again with it.
/// </summary>
internal sealed class DisplayGame : IDisposable
{
    public const float Frame = 1f / 60f;

    private const int Seed = 20261228;

    private readonly IDisposable _draws;
    private readonly string _folder;
    private readonly List<Engine.UI.Canvas> _hidden = [];

    private DisplayGame(IPlatform window, ScriptedInputPlatform platform, GameBootstrap game, IDisposable draws, string folder)
    {
        Window = window;
        Platform = platform;
        Game = game;
        _draws = draws;
        _folder = folder;
    }

    public IPlatform Window { get; }

    public ScriptedInputPlatform Platform { get; }

    public GameBootstrap Game { get; }

    public IContainer Root => Game.Project.Container;

    public LevelFacade Level => Root.Resolve<LevelChanger>().CurrentLevel!;

    /// <summary>
    /// Boots the game in the window and runs it until its start-up has finished; a new player's store unless one
    /// is given, and the remote settings overridden by <paramref name="remoteOverride"/> (the override file's JSON).
    /// </summary>
    public static DisplayGame Boot(IPlatform window, string? remoteOverride = null, IPreferenceStore? preferences = null, bool debug = false)
    {
        var folder = Directory.CreateTempSubdirectory("halvrick-display-").FullName;
        try
        {
            if (remoteOverride is not null)
            {
                File.WriteAllText(Path.Combine(folder, RemoteConfigFile.OverrideFileName), remoteOverride);
            }

            return BootIn(window, folder, preferences, debug);
        }
        catch
        {
            Directory.Delete(folder, recursive: true);
            throw;
        }
    }

    /// <summary>Steps frames of <see cref="Frame"/> until the condition holds, at most that many; true when it held.</summary>
    public static bool StepUntil(GameBootstrap game, Func<bool> done, int maxFrames)
    {
        for (var i = 0; i < maxFrames && !done(); i++)
        {
            game.World.Step(Frame);
        }

        return done();
    }

    /// <summary>The level's flow part of that kind, which the test cannot go on without.</summary>
    public T LevelFlow<T>()
        where T : class
    {
        Assert.True(Level.FlowManager.TryGetLevelFlowComponent<T>(out var part), $"the level has no {typeof(T).Name}");
        return part;
    }

    /// <summary>Runs game code that starts async work, so that its continuations come back on the frame loop.</summary>
    public T OnFrameLoop<T>(Func<T> start)
    {
        using (FrameScheduler.Of(Game.World).EnterContext())
        {
            return start();
        }
    }

    public void OnFrameLoop(Action start) => OnFrameLoop(() =>
    {
        start();
        return true;
    });

    /// <summary>Loads a level as <paramref name="load"/> asks the changer, and steps until its monster stands and <paramref name="ready"/> holds.</summary>
    public LevelFacade EnterLevel(Func<LevelChanger, Task> load, Func<bool>? ready = null)
    {
        var changer = Root.Resolve<LevelChanger>();
        var loading = OnFrameLoop(() => load(changer));
        Assert.True(StepUntil(Game, () => loading.IsCompleted && changer.CurrentLevel?.Monster is not null && (ready?.Invoke() ?? true), 3600), "the level did not load");
        return changer.CurrentLevel!;
    }

    /// <summary>The frame drawn last, kept for a person to look at under that name.</summary>
    public ImageRgba Capture(string name)
    {
        var image = Window.CaptureFrame()!;
        Screenshots.Keep(image, name);
        return image;
    }

    /// <summary>Leaves the screens out of the drawing and draws the same moment again (no time passes), so the world behind them shows whole.</summary>
    public void HideScreens()
    {
        foreach (var canvas in Game.World.Scenes.Scenes.SelectMany(s => s.RootObjects).SelectMany(r => r.GetComponentsInChildren<Engine.UI.Canvas>()).Where(c => c.Enabled).ToArray())
        {
            canvas.Enabled = false;
            _hidden.Add(canvas);
        }

        Game.World.Step(0f);
    }

    public ImageRgba CaptureWithoutScreens(string name)
    {
        HideScreens();
        return Capture(name);
    }

    /// <summary>Draws the screens hidden by <see cref="HideScreens"/> again from the next frame on.</summary>
    public void ShowScreens()
    {
        foreach (var canvas in _hidden)
        {
            canvas.Enabled = true;
        }

        _hidden.Clear();
    }

    /// <summary>The game's camera with its own steering stilled, so that the test places it and the frame keeps the view.</summary>
    public Camera StillCamera()
    {
        var camera = Root.Resolve<Camera>();
        foreach (var behaviour in camera.GameObject.GetComponents<Behaviour>().Where(b => b is not Camera))
        {
            behaviour.Enabled = false;
        }

        return camera;
    }

    /// <summary>Gives the camera its steering back after <see cref="StillCamera"/>.</summary>
    public void FreeCamera()
    {
        foreach (var behaviour in Root.Resolve<Camera>().GameObject.GetComponents<Behaviour>())
        {
            behaviour.Enabled = true;
        }
    }

    /// <summary>The player's start as the window tests play it: a tap on the waiting race, then the throttle held down.</summary>
    public void Launch()
    {
        Platform.Input.MousePosition = new System.Numerics.Vector2(Window.ScreenWidth * 0.6f, Window.ScreenHeight * 0.4f);
        Platform.Input.MouseButtonsDown.Add(Engine.Input.MouseButton.Left);
        Game.World.Step(Frame);
        Platform.Input.MouseButtonsDown.Clear();
        Platform.Input.KeysDown.Add(Engine.Input.Key.W);
    }

    /// <summary>
    /// Keys as a player's thumbs for this frame: full throttle, steering towards the middle of the road a little
    /// ahead, so the vehicle takes the road's end at full speed and flies on beyond. Always true, so it can sit
    /// in a step condition.
    /// </summary>
    public bool Steer(Engine.Splines.TrackSpline spline, Halvrick.Vehicles.Vehicle vehicle)
    {
        var keys = Platform.Input.KeysDown;
        keys.Clear();
        keys.Add(Engine.Input.Key.W);
        var position = vehicle.Position;
        var along = spline.Project(position);
        var ahead = spline.EvaluateAtDistance(MathF.Min(along.Distance + 12f, spline.Length));
        var target = ahead.Position + (ahead.Forward * MathF.Max(0f, along.Distance + 12f - spline.Length));
        var lateral = System.Numerics.Vector3.Dot(target - position, System.Numerics.Vector3.Transform(System.Numerics.Vector3.UnitX, vehicle.Rotation));
        if (lateral > 0.4f)
        {
            keys.Add(Engine.Input.Key.D);
        }
        else if (lateral < -0.4f)
        {
            keys.Add(Engine.Input.Key.A);
        }

        return true;
    }

    public void Dispose()
    {
        Game.Dispose();
        _draws.Dispose();
        Directory.Delete(_folder, recursive: true);
    }

    private static DisplayGame BootIn(IPlatform window, string dataFolder, IPreferenceStore? preferences, bool debug)
    {
        using var log = Log.Capture();
        var platform = new ScriptedInputPlatform(window);

        // Scripted input and fixed frames play the same each run only if the random draws and the worker
        // jobs do too: the draws come from one seed, and each frame takes up every job scheduled before it.
        var draws = RandomSource.Repeatable(Seed);
        GameBootstrap game;
        try
        {
            game = GameBootstrap.Start(platform, new GameBootstrapOptions
            {
                Preferences = preferences ?? new InMemoryPreferenceStore(),
                Publisher = new PublisherSettings { DataFolder = dataFolder, InitializationDelaySeconds = 0f },
                Debug = debug,
            });
        }
        catch
        {
            draws.Dispose();
            throw;
        }

        JobScheduler.Of(game.World).Lockstep = true;
        if (!StepUntil(game, () => log.Entries.Any(e => e.Message == "Start-up finished"), 3600))
        {
            game.Dispose();
            draws.Dispose();
            throw new InvalidOperationException("The start-up did not finish in the window.");
        }

        return new DisplayGame(window, platform, game, draws, dataFolder);
    }
}
