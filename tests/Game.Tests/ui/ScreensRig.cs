using System.Numerics;
using Autofac;
using Engine;
using Engine.Backend;
using Engine.Backend.Headless;
using Engine.Content;
using Engine.Core;
using Engine.Di;
using Engine.Input;
using Engine.Storage;
using Engine.UI;
using Game.Tests.Support;
using Halvrick.Commands;
using Halvrick.Core.Levels;
using Halvrick.Inputs;
using Halvrick.Installers;
using Halvrick.PlayerDataSystem;
using Halvrick.Remote;
using Halvrick.Sound;
using Halvrick.Startup;
using Halvrick.UI;
using Halvrick.UISystem;

namespace Game.Tests.UI;

/// <summary>
/// The race screens as the game builds them: the window provider, the command runner and the player's
/// controls (with the launch input) of the root container, the screens' templates, the coin and level
/// records, and a level the test moves by hand.
/// </summary>
public sealed class ScreensRig : IDisposable
{
    public const float Frame = 1f / 60f;

    public ScreensRig(IPlatform? platform = null)
    {
        Platform = platform ?? new HeadlessPlatform(1280, 720);
        World = EngineSetup.CreateWorld(Platform);
        Records = PlayerDataProvider.Install(World, Store, [typeof(PlayerSoftCurrencyData), typeof(LevelsPlayerData)]);
        SoftCurrency = Records.GetPlayerDataByType<PlayerSoftCurrencyData>();
        SoftCurrency.Construct(new NullSoftCurrencyAnalytics());
        Levels = Records.GetPlayerDataByType<LevelsPlayerData>();
        Resources = new Resources();
        WindowCatalogue.Register(Resources);
        Project = ProjectContext.Create(World, [new CommandsInstaller(), new UIInstaller(UIWindowsProviderTemplate.Create()), new InputInstaller(InputInstaller.CreateJoystickTemplate())], b =>
        {
            b.BindInstance(Resources);
            b.BindInstance(SoftCurrency);
            b.BindInstance(Levels);
            b.BindInstance(Level).As<ILevelScreensSource>();
            b.BindInstance(Remote).As<IRemoteGameConfigProvider>();
            b.BindInstance(Audio).As<IAudioEngine>();
            b.BindInstance(Ads).As<Halvrick.Meta.Ads.IAdsService>();
            b.BindInstance(new Halvrick.Meta.Rewards.RewardsProcessor([Rewards]));
            // A new reader per window, so a test can change the remote setting between shows.
            b.RegisterType<RaceFinishConfigurator>().AsSelf();
        });
        Provider = Project.Container.Resolve<UIWindowsProvider>();
        Commands = Project.Container.Resolve<CommandExecutor>();
        Launch = Project.Container.Resolve<RaceLaunchInputProvider>();
        FlowUI = new LevelFlowUI(Provider, Levels, Boosters);
    }

    public IPlatform Platform { get; }

    public HeadlessPlatform Headless => (HeadlessPlatform)Platform;

    public World World { get; }

    public InMemoryPreferenceStore Store { get; } = new();

    public PlayerDataProvider Records { get; }

    public PlayerSoftCurrencyData SoftCurrency { get; }

    public LevelsPlayerData Levels { get; }

    public Resources Resources { get; }

    public FakeLevelScreens Level { get; } = new();

    public FakeRemote Remote { get; } = new();

    public FakeBoostersMode Boosters { get; } = new();

    public RecordingAudio Audio { get; } = new();

    public ScriptedRewardedAds Ads { get; } = new();

    public RecordingRewards Rewards { get; } = new();

    public ProjectContext Project { get; }

    public UIWindowsProvider Provider { get; }

    public CommandExecutor Commands { get; }

    /// <summary>What turns a press into the race's launch while the start screen shows.</summary>
    public RaceLaunchInputProvider Launch { get; }

    public LevelFlowUI FlowUI { get; }

    /// <summary>Frames enough for a window's show or hide animation to end.</summary>
    public static int AnimationFrames => (int)MathF.Ceiling(new WindowAnimator().Duration / Frame) + 2;

    public void Animate() => World.FramesSettled(AnimationFrames, Frame);

    public void Frames(int count) => World.FramesSettled(count, Frame);

    /// <summary>Runs frames for a stretch of game time; the backdrop's worker jobs (meshing) finish within their frame, so every picture is the same.</summary>
    public void Run(float seconds) => World.FramesSettled((int)MathF.Round(seconds / Frame), Frame);

    public bool IsShowing<T>()
        where T : UIWindowBase => Provider.TryGetShowingWindow<T>(out _);

    /// <summary>Taps the middle of a rectangle: press in one frame, release in the next.</summary>
    public void Tap(RectTransform target)
    {
        Span<Vector3> corners = stackalloc Vector3[4];
        target.GetWorldCorners(corners);
        Tap(new Vector2((corners[0].X + corners[2].X) / 2f, (corners[0].Y + corners[2].Y) / 2f));
    }

    /// <summary>Taps a screen point (pixels, y up).</summary>
    public void Tap(Vector2 point)
    {
        var input = Headless.Input;
        input.MousePosition = new Vector2(point.X, Platform.ScreenHeight - point.Y);
        World.Step(Frame);
        input.MouseButtonsDown.Add(MouseButton.Left);
        World.Step(Frame);
        input.MouseButtonsDown.Remove(MouseButton.Left);
        World.Step(Frame);
    }

    public void Dispose() => World.Dispose();
}
