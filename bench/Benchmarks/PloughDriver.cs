using System.Diagnostics;
using System.Numerics;
using Autofac;
using Engine.Input;
using Engine.Tasks;
using Halvrick;
using Halvrick.Core.Levels;
using Halvrick.Inputs;
using Halvrick.UI;
using Halvrick.UISystem;

namespace Benchmarks;

/// <summary>Drives one race after another: taps to launch, full throttle, steering at the monster.</summary>
internal sealed class PloughDriver(GameBootstrap game, RawInputState input, LevelFacade level)
{
    private const float Frame = 1f / 60f;

    // A race takes about twelve seconds to the monster and the relaunch watch ends it a few seconds after.
    private const int MaxRaceFrames = 60 * 60;

    // A race ends and restarts within a few seconds; the level end takes longer than this.
    private const int StartScreenWaitFrames = 60 * 15;

    // Where along the monster's width each race aims, as shares of its half width: a race that aimed
    // where the one before it carved would drive through the tunnel and touch nothing.
    private static readonly float[] Aims = [0f, -0.5f, 0.5f, -0.25f, 0.25f, -0.75f, 0.75f, -0.12f, 0.12f, -0.62f, 0.62f];

    private readonly UIWindowsProvider _windows = game.Project.Container.Resolve<UIWindowsProvider>();

    private readonly InputClickHandler _tap = game.Project.Container.Resolve<InputClickHandler>();
    private readonly float _halfWidth = MonsterHalfWidth(level);
    private Vector3 _target;
    private int _races = -1;

    /// <summary>Called after each timed frame of a race (the window benchmark reads the window's share and paces here).</summary>
    public Action<PloughFrame>? AfterFrame { get; init; }

    /// <summary>Called on the start screen just before the tap of each race.</summary>
    public Action? BeforeLaunch { get; init; }

    /// <summary>The windows showing when the start screen did not come back.</summary>
    public string Showing { get; private set; } = "";

    /// <summary>One race from the tap to its end; none when the start screen does not come back (the level is over).</summary>
    public PloughRace? Race()
    {
        _races++;
        var driving = new List<PloughFrame>();
        var plough = new List<PloughFrame>();
        var before = LevelPloughBenchmark.VoxelsOf(level);
        if (level.Monster is { } monster)
        {
            _target = monster.Transform.Position + (monster.Transform.Right * (Aims[_races % Aims.Length] * _halfWidth));
        }

        if (!WaitForStartScreen())
        {
            return null;
        }

        BeforeLaunch?.Invoke();

        using (FrameScheduler.Of(game.World).EnterContext())
        {
            _tap.OnPointerDown(new Engine.UI.PointerEventData(0));
        }

        var contact = -1;
        for (var i = 0; i < MaxRaceFrames; i++)
        {
            Steer();
            var collections = Collections();
            var cpu = ThreadCpuClock.NowMs();
            var start = Stopwatch.GetTimestamp();
            game.World.Step(Frame);
            var ms = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            cpu = ThreadCpuClock.NowMs() - cpu;
            collections = Collections() - collections;
            if (contact < 0 && (LevelPloughBenchmark.VoxelsOf(level) < before || Vehicle()?.VoxelsDestructionCollider.IsInPenetration == true))
            {
                contact = i;
            }

            var frame = new PloughFrame(ms, cpu, collections, _races, i, contact < 0 ? 0 : i - contact, start);
            (contact < 0 ? driving : plough).Add(frame);
            AfterFrame?.Invoke(frame);
            if (!_windows.TryGetShowingWindow<GamePlayScreenUIWindow>(out _))
            {
                break;
            }
        }

        input.KeysDown.Clear();
        return new PloughRace(driving, plough, before - LevelPloughBenchmark.VoxelsOf(level));
    }

    private static float MonsterHalfWidth(LevelFacade level)
    {
        if (level.Monster is not { } monster)
        {
            return 0f;
        }

        var right = monster.Transform.Right;
        var centre = monster.Transform.Position;
        var half = 0f;
        foreach (var renderer in monster.RootObject.GetComponentsInChildren<Engine.Rendering.MeshRenderer>())
        {
            var b = renderer.Bounds;
            half = MathF.Max(half, MathF.Abs(Vector3.Dot(b.Min - centre, right)));
            half = MathF.Max(half, MathF.Abs(Vector3.Dot(b.Max - centre, right)));
        }

        return half;
    }

    private static int Collections() => GC.CollectionCount(0) + GC.CollectionCount(1) + GC.CollectionCount(2);

    private bool WaitForStartScreen()
    {
        for (var i = 0; i < StartScreenWaitFrames && !IsStartScreen(); i++)
        {
            game.World.Step(Frame);
        }

        Showing = string.Join(", ", _windows.CurrentShowingWindows.Select(w => w.GetType().Name));
        return IsStartScreen();
    }

    private bool IsStartScreen() =>
        _windows.TryGetShowingWindow<StartScreenUIWindow>(out _) && !_windows.TryGetShowingWindow<GamePlayScreenUIWindow>(out _);

    private Halvrick.Vehicles.Vehicle? Vehicle() =>
        level.FlowManager.TryGetLevelFlowComponent<LevelVehicleController>(out var vehicles) ? vehicles.Vehicle : null;

    private void Steer()
    {
        var keys = input.KeysDown;
        keys.Clear();
        keys.Add(Key.W);
        if (Vehicle() is not { } vehicle)
        {
            return;
        }

        var side = Vector3.Dot(_target - vehicle.Position, Vector3.Transform(Vector3.UnitX, vehicle.Rotation));
        if (side > 0.5f)
        {
            keys.Add(Key.D);
        }
        else if (side < -0.5f)
        {
            keys.Add(Key.A);
        }
    }
}
