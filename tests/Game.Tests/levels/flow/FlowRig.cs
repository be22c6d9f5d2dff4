using System.Numerics;
using Autofac;
using Engine.Core;
using Engine.Di;
using Engine.Physics;
using Engine.Splines;
using Engine.Tasks;
using Game.Tests.Support;
using Game.Tests.Vehicles.Driving;
using Halvrick.Core.Levels;
using Halvrick.Core.Levels.Installers;
using Halvrick.Inputs;
using Halvrick.PlayerDataSystem;
using Halvrick.UI;
using Halvrick.UISystem;
using Halvrick.Vehicles;
using VoxelEngine;

namespace Game.Tests.Levels.Flow;

/// <summary>
/// One level loaded through the real level service, with the race services of the root, two journal
/// handlers ("A", "B") bound on the level's template, a finish line across the track at z 80, a patch of
/// finish ground beside the track, and a monster of three parts of 100 voxels at z 90. After the load the
/// vehicle drives a recording body, so the test sets its speed; its position is the test's to set too.
/// </summary>
internal sealed class FlowRig : IDisposable
{
    public const float Frame = 1f / 60f;

    public const int FinishLayer = 9;

    public static readonly Vector3 FinishLinePosition = new(0f, 0.5f, 80f);

    public static readonly Vector3 FinishGroundPosition = new(30f, 0.5f, 40f);

    private readonly Action<GameObject>? _decorate;

    /// <param name="goalPercent">The share of the monster's health every level asks to remove.</param>
    /// <param name="rewardPoints">The reward points of every level.</param>
    /// <param name="monsterPower">The monster combat power of every level.</param>
    /// <param name="decorate">Adds further objects to each level's template.</param>
    /// <param name="withRewardPoints">False: the levels carry no reward points at all.</param>
    /// <param name="configure">Further bindings of the root, after the rig's own.</param>
    public FlowRig(float goalPercent = 50f, bool load = true, int rewardPoints = 10, float monsterPower = 100f, Action<GameObject>? decorate = null, bool withRewardPoints = true, Action<ContainerBuilder>? configure = null)
    {
        Ads = new FakeRestartInterstitial(Journal);
        _decorate = decorate;
        LevelConfigBase[] configs(string name) => withRewardPoints ? [new LevelLightSettingsConfig(), new LevelRewardPointsConfig()] : [new LevelLightSettingsConfig()];
        var data = LevelsData.Create([LevelsRig.Level("L1", null, configs("L1")), LevelsRig.Level("L2", null, configs("L2"))], levelsReward: [rewardPoints], monstersPower: [monsterPower]);
        foreach (var level in data.LevelConfigs)
        {
            level.GoalHealthRemovedPercent = goalPercent;
        }

        Levels = new LevelsRig(data, configure: b =>
        {
            b.BindInstance(Ads).As<IRestartInterstitial>();
            b.BindInstance(Analytics).As<ILevelCompleteAnalytics>();
            configure?.Invoke(b);
        });
        Relaunch.FinishLayer = FinishLayer;
        foreach (var level in data.LevelConfigs)
        {
            Levels.Resources.Register(level.LevelResource, Template(level.Name));
        }

        if (load)
        {
            Load();
        }
    }

    public LevelsRig Levels { get; }

    public World World => Levels.World;

    /// <summary>What the journal handlers heard, and what the test notes, in order.</summary>
    public List<string> Journal { get; } = [];

    public FakeRestartInterstitial Ads { get; }

    /// <summary>Asked by handler "A" after each pass it hears; what it answers goes into the journal.</summary>
    public Func<string, string?>? ProbeA { get; set; }

    public RecordingCompleteAnalytics Analytics { get; } = new();

    public RelaunchConfig Relaunch => Levels.Resolve<LevelsInstallerSettings>().RelaunchConfig;

    public LevelFacade Level => Levels.Changer.CurrentLevel ?? throw new InvalidOperationException("No level is loaded.");

    public LevelFlowManager Flow => Level.FlowManager;

    public LevelVehicleController VehicleHandler => Handler<LevelVehicleController>();

    public Vehicle Vehicle => VehicleHandler.Vehicle ?? throw new InvalidOperationException("The level has no vehicle.");

    public RecordingVehicleBody? Body { get; private set; }

    public LevelProgress Progress => Handler<LevelProgress>();

    public LevelFinishLocker Locker => Scope.Resolve<LevelFinishLocker>();

    public ILifetimeScope Scope => Level.RootObject.GetComponent<GameObjectContext>()!.Scope!;

    public UIWindowsProvider Windows => Levels.Resolve<UIWindowsProvider>();

    public PlayerSoftCurrencyData Balance => Levels.Race.SoftCurrency;

    public LevelProgressData ProgressData => Levels.Progress;

    public LevelsPlayerData LevelsRecord => Levels.LevelsPlayerData;

    public IReadOnlyList<DestructableVoxels> Parts => Level.Monster!.Parts;

    public T Handler<T>()
        where T : class => Flow.TryGetLevelFlowComponent<T>(out var handler) ? handler : throw new InvalidOperationException($"The level has no {typeof(T).Name}.");

    public JournalHandler Journaled(string name) => Flow.LevelComponents.OfType<JournalHandler>().Single(h => h.Name == name);

    /// <summary>Loads the level that is due and gives its vehicle a recording body standing still at the start.</summary>
    public void Load()
    {
        Levels.Complete(() => Levels.Changer.LoadLevel());
        UseRecordingBody();

        // The monster's health counts its parts in the first frames after the load; the vehicle's container
        // starts its hooks in its first frame.
        Assert.True(Levels.StepUntil(() => Level.Monster!.MonsterHealth.IsReady.Value, 120), "the monster's health did not get ready");
        Step(2);
    }

    /// <summary>The vehicle the level holds now (a new one after a vehicle change) drives a recording body.</summary>
    public void UseRecordingBody()
    {
        Body = new RecordingVehicleBody(Vehicle.VehicleController.Transform);
        Vehicle.VehicleController.UseBody(Body);
    }

    public bool IsShowing<T>()
        where T : UIWindowBase => Windows.TryGetShowingWindow<T>(out _);

    public bool IsShowing(Type windowClass) => Windows.CurrentShowingWindows.Any(w => w.GetType() == windowClass);

    public T Showing<T>()
        where T : UIWindowBase => Windows.TryGetShowingWindow<T>(out var window) ? window! : throw new InvalidOperationException($"{typeof(T).Name} is not showing.");

    /// <summary>Runs <paramref name="action"/> under the frame loop's context, as the game's own callers run (a screen's button, a physics callback).</summary>
    public void InLoop(Action action)
    {
        using var scope = FrameScheduler.Of(World).EnterContext();
        action();
    }

    /// <summary>Presses the close button of the race screen that shows.</summary>
    public void CloseRaceScreen<T>()
        where T : UIWindowBase
    {
        var close = Showing<T>() switch
        {
            RaceFailScreenUIWindow fail => fail.Parameters!.OnCloseCallback,
            RaceFinishScreenUIWindow end => end.Parameters!.OnCloseCallback,
            _ => throw new InvalidOperationException($"{typeof(T).Name} is no race screen."),
        };
        InLoop(() => close!.Invoke());
    }

    /// <summary>The player's press on the screen, inside a frame as the pointer events come.</summary>
    public void Tap() => InLoop(() => Levels.Resolve<InputClickHandler>().Press());

    /// <summary>Runs frames; the monster's worker jobs are let finish before each, so what a test sees follows frame time alone.</summary>
    public void Step(int frames = 1) => World.FramesSettled(frames, Frame);

    /// <summary>Runs frames for <paramref name="seconds"/> of game time at the rig's frame.</summary>
    public void Run(float seconds) => Step((int)MathF.Round(seconds / Frame));

    public bool StepUntil(Func<bool> done, int maxFrames = 1200)
    {
        for (var i = 0; i < maxFrames && !done(); i++)
        {
            World.StepSettled(Frame);
        }

        return done();
    }

    /// <summary>Sets the vehicle's speed along the track.</summary>
    public void Drive(float speed) => Body!.LinearVelocity = new Vector3(0f, 0f, speed);

    public void MoveVehicle(Vector3 position) => Vehicle.Position = position;

    /// <summary>Puts the vehicle through the finish line and runs the physics step that notices it.</summary>
    public void CrossFinishLine()
    {
        MoveVehicle(FinishLinePosition);
        StepUntil(() => Flow.IsFinishCrossed, 10);
        Assert.True(Flow.IsFinishCrossed, "the finish line did not notice the vehicle");
    }

    /// <summary>Presses Next on the level-end screen and answers the reward the level-complete event carried.</summary>
    public IRewardData PressNext()
    {
        var next = Showing<BoostersLevelEndScreenUIWindow>().Parameters!.NextLevelButtonCallback!;
        InLoop(next);
        return Analytics.Sent.Single();
    }

    /// <summary>Destroys the vehicle with a hit far beyond its health.</summary>
    public void DestroyVehicle() => Vehicle.VehicleController.GameObject.GetComponent<VehicleDamageReceiver>()!.ReceiveDamage(new DamageData(1000f));

    /// <summary>Brings a monster part down at once; its voxels drop out of the monster's counts.</summary>
    public void CollapsePart(int index) => Parts[index].Collapse();

    public void Dispose() => Levels.Dispose();

    private CodeTemplate Template(string name) => new(name, root =>
    {
        root.AddComponent<GameObjectContext>().AddInstaller(new JournalLevelInstaller(Journal, pass => ProbeA?.Invoke(pass)));
        root.AddComponent<LevelInfo>();
        var track = new GameObject("Track", root.Transform, root.World).AddComponent<SplineContainer>();
        track.Spline = new TrackSpline([new SplineControlPoint(Vector3.Zero), new SplineControlPoint(new Vector3(0f, 0f, 100f))]);
        new GameObject("CarStart", root.Transform, root.World).Transform.LocalPosition = new Vector3(0f, 0.5f, 2f);
        new GameObject("MonsterStart", root.Transform, root.World).Transform.LocalPosition = new Vector3(0f, 0f, 90f);

        var finishLine = new GameObject("FinishLine", root.Transform, root.World);
        finishLine.Transform.LocalPosition = FinishLinePosition;
        var line = finishLine.AddComponent<BoxCollider>();
        line.Size = new Vector3(20f, 4f, 1f);
        line.IsTrigger = true;
        finishLine.AddComponent<LevelEndTrigger>();

        var ground = new GameObject("FinishGround", root.Transform, root.World) { Layer = FinishLayer };
        ground.Transform.LocalPosition = FinishGroundPosition;
        var patch = ground.AddComponent<BoxCollider>();
        patch.Size = new Vector3(4f, 4f, 4f);
        patch.IsTrigger = true;
        _decorate?.Invoke(root);
    });
}
