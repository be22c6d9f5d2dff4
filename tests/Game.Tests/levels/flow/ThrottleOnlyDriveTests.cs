using System.Numerics;
using System.Text;
using Autofac;
using Engine.Core;
using Engine.Input;
using Engine.Rendering;
using Engine.Storage;
using Game.Testing;
using Halvrick;
using Halvrick.Core.Levels;
using Halvrick.Kestrun;
using Halvrick.PlayerDataSystem;

namespace Game.Tests.Levels.Flow;

/// <summary>
/// A new player who only holds W: after the launch tap the track's pull alone must keep the vehicle on
/// the road, and in the picture, all the way to the finish line of every level.
/// </summary>
public sealed class ThrottleOnlyDriveTests : IDisposable
{
    private const float Frame = 1f / 60f;

    /// <summary>Longer than any level's road takes at full throttle.</summary>
    private const float MaxRaceSeconds = 45f;

    /// <summary>How far the vehicle's middle may stand past the road's edge (about half a vehicle).</summary>
    private const float EdgeTolerance = 1.5f;

    private readonly string _folder = Directory.CreateTempSubdirectory("halvrick-throttle-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(6)]
    [InlineData(7)]
    [InlineData(8)]
    public void Holding_only_W_the_vehicle_stays_on_the_road_and_in_view_up_to_the_finish_line(int number)
    {
        using var log = Log.Capture();

        // A player whose record stands at that level: the game starts on it, as it would after a restart. The
        // monster's draws and the worker jobs play the same each run, so where its shells land does not follow
        // the machine's load.
        var store = new InMemoryPreferenceStore();
        var index = number - 1;
        store.SetString(
            PlayerDataProvider.PlayerDataPrefsKeyPrefix + nameof(LevelsPlayerData),
            $$"""{"CurrentLevelIndex":{{index}},"FinishedLevelsCount":{{index}}}""");
        using var game = HeadlessGame.Boot(new HeadlessGameOptions { Preferences = store, DataFolder = _folder, RepeatableSeed = number });
        var platform = game.Platform;
        var root = game.Container;
        var changer = root.Resolve<LevelChanger>();
        var name = $"Level_{number}";
        Assert.Equal(name, changer.CurrentLevel?.Config.Name);
        var level = changer.CurrentLevel!;
        var flow = level.FlowManager;
        Assert.True(flow.TryGetLevelFlowComponent<LevelVehicleController>(out var vehicles));
        Assert.True(game.RunUntil(() => root.Resolve<Halvrick.UISystem.UIWindowsProvider>().TryGetShowingWindow<Halvrick.UI.StartScreenUIWindow>(out _), 10f), "the start screen did not show");
        var vehicle = vehicles.Vehicle!;
        var spline = level.Info.Spline!;

        // The vehicle of the level follows the level's own track.
        Assert.Same(spline, vehicle.VehicleController.GetComponent<ISplineProvider>()!.Spline);

        // The launch tap, then only W.
        platform.Input.MousePosition = new Vector2(640f, 400f);
        platform.Input.MouseButtonsDown.Add(MouseButton.Left);
        game.Step();
        platform.Input.MouseButtonsDown.Clear();
        game.Step();
        Assert.True(root.Resolve<Halvrick.UISystem.UIWindowsProvider>().TryGetShowingWindow<Halvrick.UI.GamePlayScreenUIWindow>(out _), $"the tap did not launch the race on {name}");
        platform.Input.KeysDown.Add(Key.W);

        var camera = root.Resolve<Camera>();
        var trace = new StringBuilder();
        var outOfView = 0f;
        var frames = (int)(MaxRaceSeconds / Frame);
        for (var i = 0; i < frames && !flow.IsFinishCrossed; i++)
        {
            game.Step();
            var position = vehicle.Position;
            Assert.True(spline.TryProject(position, out var sample), $"{name}: nowhere near the track at {position}");
            var off = position - sample.Position;
            var side = MathF.Abs(Vector3.Dot(off, sample.Right));
            var height = Vector3.Dot(off, sample.Up);
            if (i % 15 == 0)
            {
                trace.AppendLine($"{i * Frame:0.0}s at {position}, {vehicle.Speed:0.0} m/s, progress {sample.Progress:0.000} ({sample.Progress * spline.Length:0} m), side {side:0.0} of {sample.Width * 0.5f:0.0}, height {height:0.0}");
            }

            Assert.True(
                side <= (sample.Width * 0.5f) + EdgeTolerance && height > -2f,
                $"{name}: off the road after {i * Frame:0.0} s at {position} (side {side:0.0} of {sample.Width * 0.5f:0.0}, height {height:0.0}, progress {sample.Progress:0.000})\n{trace}");
            Assert.False(flow.IsRaceFinished, $"{name}: the race ended before the finish line\n{trace}");

            // The picture may lose the vehicle for a moment at a cut, never for long.
            var seen = camera.WorldToViewportPoint(position);
            outOfView = seen is { Z: > 0f, X: >= 0f and <= 1f, Y: >= 0f and <= 1f } ? 0f : outOfView + Frame;
            Assert.True(outOfView < 0.5f, $"{name}: out of the picture for half a second at {position}, camera at {camera.Transform.Position}\n{trace}");
        }

        Assert.True(flow.IsFinishCrossed, $"{name}: the finish line was not crossed within {MaxRaceSeconds} s\n{trace}");
        Assert.False(log.Any(LogLevel.Error), string.Join("\n", log.Entries.Where(e => e.Level >= LogLevel.Error).Select(e => e.Message)));
    }
}
