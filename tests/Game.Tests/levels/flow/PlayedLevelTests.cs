using System.Diagnostics;
using System.Numerics;
using Autofac;
using Engine.Backend.Headless;
using Engine.Core;
using Engine.Input;
using Engine.Storage;
using Engine.Tasks;
using Halvrick;
using Halvrick.Commands;
using Halvrick.Core.Levels;
using Halvrick.Core.Levels.Commands;
using Halvrick.Inputs;
using Halvrick.UI;
using Halvrick.UISystem;
using Publisher;

namespace Game.Tests.Levels.Flow;

/// <summary>The first authored level played through the real game, with the keys a player would press.</summary>
public sealed class PlayedLevelTests : IDisposable
{
    private const float Frame = 1f / 60f;

    private readonly string _folder = Directory.CreateTempSubdirectory("halvrick-played-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public void Full_throttle_takes_the_vehicle_along_the_track_at_racing_speed_into_the_monster_and_carves_it()
    {
        using var log = Log.Capture();
        var platform = new HeadlessPlatform();
        using var game = Boot(platform, log);
        var level = game.Project.Container.Resolve<LevelChanger>().CurrentLevel!;
        var monster = level.Monster!;
        var voxels = monster.Parts.Sum(p => p.VoxelsCount);
        Tap(game);
        Assert.True(level.FlowManager.TryGetLevelFlowComponent<LevelVehicleController>(out var vehicles));

        // Throttle held, steering at the monster: the road is the ground the vehicle drives on, and it does
        // not brake it, so the vehicle is soon at speed and reaches the monster well inside the race.
        var target = level.Info.MonsterStartPosition!.Position;
        var topSpeed = 0f;
        var frames = 0;
        for (; frames < 30 * 60 && monster.Parts.Sum(p => p.VoxelsCount) == voxels; frames++)
        {
            var vehicle = vehicles.Vehicle!;
            var side = Vector3.Dot(target - vehicle.Position, vehicle.VehicleController.Transform.Right);
            platform.Input.KeysDown.Clear();
            platform.Input.KeysDown.Add(Key.W);
            platform.Input.KeysDown.Add(side > 0.5f ? Key.D : side < -0.5f ? Key.A : Key.W);
            game.World.Step(Frame);
            topSpeed = MathF.Max(topSpeed, vehicle.Speed);
        }

        Assert.True(topSpeed > 20f, $"the vehicle got no faster than {topSpeed:F1}");
        Assert.True(monster.Parts.Sum(p => p.VoxelsCount) < voxels, $"no voxel was carved in {frames} frames");
        Assert.True(frames < 20 * 60, $"the monster was reached only after {frames} frames");
    }

    [Fact]
    public void Next_loads_the_following_level_behind_the_transition_within_a_generous_bound_at_sixty_frames_a_second()
    {
        using var log = Log.Capture();
        using var game = Boot(new HeadlessPlatform(), log);
        var root = game.Project.Container;
        var changer = root.Resolve<LevelChanger>();
        var first = changer.CurrentLevel!;

        // Frames paced as a display paces them, so reads and worker jobs get the time they would in a window.
        // The load takes well under a second; the bound is twice the two seconds allowed, for a busy machine.
        Task next;
        using (FrameScheduler.Of(game.World).EnterContext())
        {
            next = root.Resolve<CommandExecutor>().ExecuteAsync<LoadNextLevelCommand>();
        }

        var frames = 0;
        for (; frames < 4 * 60 && !next.IsCompleted; frames++)
        {
            var start = Stopwatch.GetTimestamp();
            game.World.Step(Frame);
            var left = TimeSpan.FromSeconds(Frame) - Stopwatch.GetElapsedTime(start);
            if (left > TimeSpan.Zero)
            {
                Thread.Sleep(left);
            }
        }

        Assert.True(next.IsCompletedSuccessfully, $"the load had not finished after {frames} frames");
        Assert.NotNull(changer.CurrentLevel);
        Assert.NotSame(first, changer.CurrentLevel);
        Assert.NotNull(changer.CurrentLevel.Monster);
        Assert.False(root.Resolve<UIWindowsProvider>().TryGetShowingWindow<TransitionScreenUIWindow>(out _));
        Assert.False(log.Any(LogLevel.Error));
    }

    private GameBootstrap Boot(HeadlessPlatform platform, LogCapture log)
    {
        var game = GameBootstrap.Start(platform, new GameBootstrapOptions
        {
            Preferences = new InMemoryPreferenceStore(),
            Publisher = new PublisherSettings { DataFolder = _folder, InitializationDelaySeconds = 0f },
        });
        for (var i = 0; i < 3000 && !log.Entries.Any(e => e.Message == "Start-up finished"); i++)
        {
            game.World.Step(Frame);
        }

        Assert.True(game.Project.Container.Resolve<UIWindowsProvider>().TryGetShowingWindow<StartScreenUIWindow>(out _), "the start-up did not end on the start screen");
        return game;
    }

    private static void Tap(GameBootstrap game)
    {
        using (FrameScheduler.Of(game.World).EnterContext())
        {
            game.Project.Container.Resolve<InputClickHandler>().OnPointerDown(new Engine.UI.PointerEventData(0));
        }

        Assert.True(game.Project.Container.Resolve<UIWindowsProvider>().TryGetShowingWindow<GamePlayScreenUIWindow>(out _));
    }
}
