using System.Numerics;
using Autofac;
using Engine.Backend.Headless;
using Engine.Core;
using Engine.Input;
using Engine.UI;
using Halvrick;
using Halvrick.Core.Levels;
using Halvrick.UISystem;
using Publisher;

namespace Game.Tests.Levels.Road;

/// <summary>
/// One run of the whole game, headless, on the player's files, with a scripted player's hands: the
/// pointer (a press on the screen launches a race, and holding it is the throttle, as on a phone) and
/// the A and D keys, which it can steer with by itself towards a point of the world.
/// </summary>
public sealed class RoadGame : IDisposable
{
    public const float Frame = 1f / 60f;

    private const float SteerDeadZone = 0.05f;

    /// <summary>Where the player's thumb rests: low in the middle, on the stick's area.</summary>
    private static readonly Vector2 ThumbPoint = new(640f, 520f);

    private readonly HeadlessPlatform _platform = new();
    private readonly PlayerFiles _files;
    private Func<Vector3?>? _steerTarget;
    private bool _disposed;

    private RoadGame(PlayerFiles files)
    {
        _files = files;
        Game = GameBootstrap.Start(_platform, new GameBootstrapOptions
        {
            Preferences = files.OpenStore(),
            Publisher = new PublisherSettings { DataFolder = files.Folder, InitializationDelaySeconds = 0f },
        });
    }

    /// <summary>Raised after every frame the scripted player steps.</summary>
    public event Action? Stepped;

    public GameBootstrap Game { get; }

    public IContainer Container => Game.Project.Container;

    public World World => Game.World;

    public UIWindowsProvider Windows => Container.Resolve<UIWindowsProvider>();

    public LevelFacade Level => Container.Resolve<LevelChanger>().CurrentLevel ?? throw new InvalidOperationException("No level is loaded.");

    public LevelFlowManager Flow => Level.FlowManager;

    public Halvrick.Vehicles.Vehicle Vehicle =>
        Flow.TryGetLevelFlowComponent<LevelVehicleController>(out var vehicles) && vehicles.Vehicle is { } vehicle
            ? vehicle
            : throw new InvalidOperationException("The level has no vehicle.");

    /// <summary>Where the race stands, for the message of a failed step.</summary>
    public string Describe()
    {
        if (Container.Resolve<LevelChanger>().CurrentLevel is not { } level)
        {
            return "no level is loaded";
        }

        var flow = level.FlowManager;
        var windows = string.Join(", ", Windows.CurrentShowingWindows.Select(w => w.GetType().Name));
        var vehicle = flow.TryGetLevelFlowComponent<LevelVehicleController>(out var vehicles) && vehicles.Vehicle is { } v
            ? $"vehicle at {v.Position}, {v.Speed:0.0} m/s, grounded {v.VehicleController.IsGrounded}"
            : "no vehicle";
        return $"{level.Config.Name}: {vehicle}; "
            + $"finish crossed {flow.IsFinishCrossed}, finished {flow.IsRaceFinished}, failed {flow.IsRaceFailed}; windows {windows}; "
            + $"monster {level.Monster?.MonsterHealth.VoxelsCount.Value} voxels";
    }

    /// <summary>Boots the game on the files and runs it until its start-up has finished.</summary>
    public static RoadGame Boot(PlayerFiles files, LogCapture log, float maxSeconds = 30f)
    {
        // The log may hold the end of an earlier run's start-up.
        var earlier = StartUpsFinished(log);
        var run = new RoadGame(files);
        var booted = run.RunUntil(() => StartUpsFinished(log) > earlier, maxSeconds);
        Assert.True(booted, "the start-up did not finish");
        return run;
    }

    public bool IsShowing<T>()
        where T : UIWindowBase => Windows.TryGetShowingWindow<T>(out _);

    public T Showing<T>()
        where T : UIWindowBase
    {
        Assert.True(Windows.TryGetShowingWindow<T>(out var window), $"{typeof(T).Name} is not showing");
        return window!;
    }

    /// <summary>Puts the thumb down on the screen and keeps it there.</summary>
    /// <summary>The thumb on the screen and W held: the throttle, and the climb once the vehicle flies.</summary>
    public void PressAndHold()
    {
        Press(ThumbPoint);
        _platform.Input.KeysDown.Add(Key.W);
    }

    public void LiftThumb()
    {
        _platform.Input.MouseButtonsDown.Remove(MouseButton.Left);
        _platform.Input.KeysDown.Remove(Key.W);
    }

    /// <summary>Taps the middle of a component's rectangle on the screen.</summary>
    public void Tap(Component target) =>
        Tap(target.GameObject.GetComponent<RectTransform>() ?? throw new InvalidOperationException($"{target.GameObject.Name} is not on the screen."));

    /// <summary>Taps the middle of a rectangle on the screen: moves there, presses, lifts.</summary>
    public void Tap(RectTransform target)
    {
        Span<Vector3> corners = stackalloc Vector3[4];
        target.GetWorldCorners(corners);
        var middle = new Vector2((corners[0].X + corners[2].X) / 2f, (corners[0].Y + corners[2].Y) / 2f);
        LiftThumb();
        Step();
        Press(new Vector2(middle.X, _platform.ScreenHeight - middle.Y));
        Step();
        LiftThumb();
        Step();
    }

    /// <summary>Taps the button of that name on a window, once the window has come in: until then it lets taps through.</summary>
    public void TapButton(UIWindowBase window, string name)
    {
        Assert.True(RunUntil(() => !window.IsShowing, 5f), $"{window.GetType().Name} does not finish coming in");
        var button = window.GetComponentsInChildren<IPointerClickHandler>()
            .OfType<Component>()
            .FirstOrDefault(b => b.GameObject.Name == name && b.GameObject.ActiveInHierarchy);
        Assert.True(button is not null, $"{window.GetType().Name} has no button \"{name}\"");
        Tap(button);
    }

    /// <summary>From now on every frame steers with A or D towards the point given, while there is one.</summary>
    public void SteerTowards(Func<Vector3?>? target) => _steerTarget = target;

    public void Step()
    {
        Steer();
        World.Step(Frame);
        Stepped?.Invoke();
    }

    /// <summary>Steps until the condition holds, for at most that much game time.</summary>
    public bool RunUntil(Func<bool> done, float maxSeconds)
    {
        var frames = (int)MathF.Ceiling(maxSeconds / Frame);
        for (var i = 0; i < frames && !done(); i++)
        {
            Step();
        }

        return done();
    }

    public void Run(float seconds) => RunUntil(() => false, seconds);

    /// <summary>Quits the game: the world goes and the store is closed, as when the player closes the window.</summary>
    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        Game.Dispose();
        _files.CloseStore();
    }

    private static int StartUpsFinished(LogCapture log) => log.Entries.Count(e => e.Message == "Start-up finished");

    private void Press(Vector2 topLeftPixels)
    {
        _platform.Input.MousePosition = topLeftPixels;
        _platform.Input.MouseButtonsDown.Add(MouseButton.Left);
    }

    private void Steer()
    {
        var keys = _platform.Input.KeysDown;
        keys.Remove(Key.A);
        keys.Remove(Key.D);
        if (_steerTarget?.Invoke() is not { } target || Container.Resolve<LevelChanger>().CurrentLevel is null)
        {
            return;
        }

        var vehicle = Vehicle;
        var to = target - vehicle.Position;
        to.Y = 0f;
        if (to.LengthSquared() < 0.01f)
        {
            return;
        }

        var side = Vector3.Dot(Vector3.Normalize(to), Vector3.Transform(Vector3.UnitX, vehicle.Rotation));
        if (side > SteerDeadZone)
        {
            keys.Add(Key.D);
        }
        else if (side < -SteerDeadZone)
        {
            keys.Add(Key.A);
        }
    }
}
