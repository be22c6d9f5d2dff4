using System.Numerics;
using Autofac;
using Engine.Core;
using Engine.Input;
using Game.Testing;
using Halvrick.Core.Levels;
using Halvrick.UI;

namespace Game.Tests.Levels.Flow;

/// <summary>The first authored level raced through the real game, with the pointer and the keys a player uses.</summary>
public sealed class AuthoredLevelRaceTests
{
    [Fact]
    public void In_the_first_authored_level_the_tap_launches_the_finish_line_starts_the_watch_and_a_standing_vehicle_races_again()
    {
        using var log = Log.Capture();
        using var game = HeadlessGame.Boot();
        var level = game.Level;
        var flow = game.Flow;
        Assert.True(game.IsShowing<StartScreenUIWindow>());
        Assert.False(log.Any(LogLevel.Error));

        game.TapToLaunch();
        Assert.True(game.IsShowing<GamePlayScreenUIWindow>());

        // Put down just before the authored finish line, the vehicle rolls through it and comes to a stand.
        var line = level.RootObject.Transform.Find("FinishLine")!.Position;
        var vehicle = game.Vehicle;
        vehicle.Stop();
        vehicle.Position = line + new Vector3(0f, 1f, -3f);
        vehicle.VehicleController.Rigidbody!.LinearVelocity = new Vector3(0f, 0f, 8f);
        Assert.True(game.RunUntil(() => flow.IsFinishCrossed, 2f), "the authored finish line did not notice the vehicle");

        // However the vehicle ends up, the relaunch watch ends the race within its longest time and the race is armed again.
        Assert.True(game.RunUntil(() => !flow.IsFinishCrossed, 9f), "the race did not end and restart");
        Assert.True(game.IsShowing<StartScreenUIWindow>());
        Assert.Equal(1, game.Container.Resolve<Halvrick.PlayerDataSystem.LevelsPlayerData>().TotalTriesCount);
        Assert.False(log.Any(LogLevel.Error));
    }

    [Fact]
    public void In_the_first_authored_level_a_tap_and_full_throttle_take_the_vehicle_along_the_road_at_racing_speed_with_the_camera_into_the_monster_and_carve_it()
    {
        using var game = HeadlessGame.Boot();
        var monster = game.Level.Monster!;
        var voxels = monster.Parts.Sum(p => p.VoxelsCount);
        var start = game.Vehicle.Position;
        var camera = game.Container.Resolve<Engine.Rendering.Camera>().Transform;

        // A press on the screen launches the race.
        var input = game.Platform.Input;
        input.MousePosition = new Vector2(640f, 400f);
        input.MouseButtonsDown.Add(MouseButton.Left);
        game.Step();
        input.MouseButtonsDown.Clear();
        game.Step();
        Assert.True(game.IsShowing<GamePlayScreenUIWindow>(), "the tap did not launch the race");

        // The throttle held and steering at the monster: the road is the ground the vehicle drives on, it does
        // not brake it, the camera follows, and the vehicle is soon at speed and reaches the monster well inside the race.
        input.KeysDown.Add(Key.W);
        var vehicle = game.Vehicle;
        var controller = vehicle.VehicleController;
        var target = game.Level.Info.MonsterStartPosition!.Position;
        var topSpeed = 0f;
        var frames = 0;
        for (; frames < 30 * 60 && monster.Parts.Sum(p => p.VoxelsCount) == voxels; frames++)
        {
            var side = Vector3.Dot(target - vehicle.Position, controller.Transform.Right);
            input.KeysDown.Remove(Key.A);
            input.KeysDown.Remove(Key.D);
            if (side > 0.5f)
            {
                input.KeysDown.Add(Key.D);
            }
            else if (side < -0.5f)
            {
                input.KeysDown.Add(Key.A);
            }

            game.Step();
            topSpeed = MathF.Max(topSpeed, vehicle.Speed);
            if (frames == 90)
            {
                Assert.True(controller.IsGrounded, "the road is not ground to the vehicle");
                Assert.True(controller.Speed > 8f, $"after 1.5 s at full throttle the vehicle goes only {controller.Speed:F1}");
                Assert.True(vehicle.Position.Z - start.Z > 8f);
                var behind = vehicle.Position - camera.Position;
                Assert.True(behind.Z > 0f && behind.Length() < 25f, $"the camera at {camera.Position} does not follow the vehicle at {vehicle.Position}");
            }
        }

        Assert.True(topSpeed > 20f, $"the vehicle got no faster than {topSpeed:F1}");
        Assert.True(monster.Parts.Sum(p => p.VoxelsCount) < voxels, $"no voxel was carved in {frames} frames: {game.Describe()}");
        Assert.True(frames < 20 * 60, $"the monster was reached only after {frames} frames");
    }
}
