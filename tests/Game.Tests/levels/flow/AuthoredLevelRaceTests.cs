using System.Numerics;
using Autofac;
using Engine.Backend.Headless;
using Engine.Core;
using Engine.Storage;
using Engine.Tasks;
using Halvrick;
using Halvrick.Core.Levels;
using Halvrick.Inputs;
using Halvrick.UI;
using Halvrick.UISystem;
using Publisher;

namespace Game.Tests.Levels.Flow;

public sealed class AuthoredLevelRaceTests : IDisposable
{
    private const float Frame = 1f / 60f;

    private readonly string _folder = Directory.CreateTempSubdirectory("halvrick-race-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public void In_the_first_authored_level_the_tap_launches_the_finish_line_starts_the_watch_and_a_standing_vehicle_races_again()
    {
        using var log = Log.Capture();
        using var game = GameBootstrap.Start(new HeadlessPlatform(), new GameBootstrapOptions
        {
            Preferences = new InMemoryPreferenceStore(),
            Publisher = new PublisherSettings { DataFolder = _folder, InitializationDelaySeconds = 0f },
        });
        Assert.True(StepUntil(game, () => log.Entries.Any(e => e.Message == "Start-up finished"), 3000));
        var root = game.Project.Container;
        var level = root.Resolve<LevelChanger>().CurrentLevel!;
        var flow = level.FlowManager;
        var windows = root.Resolve<UIWindowsProvider>();
        Assert.True(windows.TryGetShowingWindow<StartScreenUIWindow>(out _));
        Assert.False(log.Any(LogLevel.Error));

        using (FrameScheduler.Of(game.World).EnterContext())
        {
            root.Resolve<InputClickHandler>().OnPointerDown(new Engine.UI.PointerEventData(0));
        }

        Assert.True(windows.TryGetShowingWindow<GamePlayScreenUIWindow>(out _));

        // Put down just before the authored finish line, the vehicle rolls through it and comes to a stand.
        Assert.True(flow.TryGetLevelFlowComponent<LevelVehicleController>(out var vehicles));
        var line = level.RootObject.Transform.Find("FinishLine")!.Position;
        vehicles.Vehicle!.Stop();
        vehicles.Vehicle.Position = line + new Vector3(0f, 1f, -3f);
        vehicles.Vehicle.VehicleController.Rigidbody!.LinearVelocity = new Vector3(0f, 0f, 8f);
        Assert.True(StepUntil(game, () => flow.IsFinishCrossed, 120), "the authored finish line did not notice the vehicle");

        // However the vehicle ends up, the relaunch watch ends the race within its longest time and the race is armed again.
        Assert.True(StepUntil(game, () => !flow.IsFinishCrossed, (int)(9f / Frame)), "the race did not end and restart");
        Assert.True(windows.TryGetShowingWindow<StartScreenUIWindow>(out _));
        Assert.Equal(1, root.Resolve<Halvrick.PlayerDataSystem.LevelsPlayerData>().TotalTriesCount);
        Assert.False(log.Any(LogLevel.Error));
    }

    [Fact]
    public void In_the_first_authored_level_the_tap_and_the_throttle_get_the_vehicle_going_on_the_road_and_the_camera_follows()
    {
        using var log = Log.Capture();
        var platform = new HeadlessPlatform();
        using var game = GameBootstrap.Start(platform, new GameBootstrapOptions
        {
            Preferences = new InMemoryPreferenceStore(),
            Publisher = new PublisherSettings { DataFolder = _folder, InitializationDelaySeconds = 0f },
        });
        Assert.True(StepUntil(game, () => log.Entries.Any(e => e.Message == "Start-up finished"), 3000));
        var root = game.Project.Container;
        var flow = root.Resolve<LevelChanger>().CurrentLevel!.FlowManager;
        Assert.True(flow.TryGetLevelFlowComponent<LevelVehicleController>(out var vehicles));
        var start = vehicles.Vehicle!.Position;
        var camera = root.Resolve<Engine.Rendering.Camera>().Transform;

        platform.Input.MousePosition = new Vector2(640f, 400f);
        platform.Input.MouseButtonsDown.Add(Engine.Input.MouseButton.Left);
        game.World.Step(Frame);
        platform.Input.MouseButtonsDown.Clear();
        game.World.Step(Frame);
        Assert.True(root.Resolve<UIWindowsProvider>().TryGetShowingWindow<GamePlayScreenUIWindow>(out _), "the tap did not launch the race");
        platform.Input.KeysDown.Add(Engine.Input.Key.W);
        for (var i = 0; i < 90; i++)
        {
            game.World.Step(Frame);
        }

        var controller = vehicles.Vehicle!.VehicleController;
        Assert.True(controller.IsGrounded, "the road is not ground to the vehicle");
        Assert.True(controller.Speed > 8f, $"after 1.5 s at full throttle the vehicle goes only {controller.Speed:F1}");
        Assert.True(vehicles.Vehicle.Position.Z - start.Z > 8f);
        var behind = vehicles.Vehicle.Position - camera.Position;
        Assert.True(behind.Z > 0f && behind.Length() < 25f, $"the camera at {camera.Position} does not follow the vehicle at {vehicles.Vehicle.Position}");
    }

    private static bool StepUntil(GameBootstrap game, Func<bool> done, int maxFrames)
    {
        for (var i = 0; i < maxFrames && !done(); i++)
        {
            game.World.Step(Frame);
        }

        return done();
    }
}
