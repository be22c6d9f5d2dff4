/*
 * Runs the test-track stage on a headless platform through StageRig and checks how player input,
 * truck and cameras are tied together. Keys and buttons are put straight into the platform's input
 * state, frames are stepped at a fixed 0.02 s, and the outcome is read off the truck and the
 * camera. The rig asks the stage for its truck at each use, so after a replacement rig.Truck is
 * the new one.
 */
using System.Numerics;
using Engine.Backend.Headless;
using Engine.Input;
using Engine.Physics;
using Game.Tests.Support;
using Game.Tests.Voxel.Jobs;
using Halvrick.Vehicles.TestTrack;

namespace Game.Tests.Vehicles.Tracks;

/// <summary>The playable stage as the desktop runs it: keys and mouse on the truck, cameras on the truck, a fall sends it back.</summary>
public sealed class TestTrackStageTests
{
    [Theory]
    [InlineData(Key.W, null, 0)]
    [InlineData(null, MouseButton.Left, 0)]
    [InlineData(Key.W, null, 1)] // with D held: a right turn, x grows
    [InlineData(Key.W, null, -1)] // with A held: a left turn
    public void The_players_keys_and_mouse_drive_the_truck_and_the_chase_camera_follows_it(Key? key, MouseButton? button, int steer)
    {
        var platform = new HeadlessPlatform(800, 600);
        using var rig = new StageRig(platform, playerInput: true);
        // The rig only passes playerInput on to the stage and does not call Enable itself.
        rig.Stage.Player.Enable();
        if (key is { } k)
        {
            platform.Input.KeysDown.Add(k);
        }

        if (button is { } b)
        {
            platform.Input.MouseButtonsDown.Add(b);
        }

        if (steer != 0)
        {
            platform.Input.KeysDown.Add(steer > 0 ? Key.D : Key.A);
        }

        rig.World.FramesSettled(75, StageRig.Step);

        Assert.True(rig.Truck.Speed > 8f, $"after 1.5 s the truck goes only {rig.Truck.Speed:F1}");
        var x = rig.Truck.Transform.Position.X;
        // Without steering the truck must stay within 0.2 of x = 0. With it, the sign of x must
        // equal steer: for steer 1, x = 0.5 passes, while -0.5 and 0.2 both fail.
        Assert.True(steer == 0 ? MathF.Abs(x) < 0.2f : MathF.Sign(x) == steer && MathF.Abs(x) > 0.3f, $"the truck is {x:F2} across");

        // The live vehicle camera is behind the truck and above it, looking its way.
        var camera = rig.Stage.MainCamera.Transform;
        // Measured in the truck's own space, so behind is negative Z whichever way a turn has left
        // it facing.
        var behind = rig.Truck.Transform.InverseTransformPoint(camera.Position);
        Assert.Same(rig.Stage.Cameras.DefaultCamera, rig.Stage.MainCamera.GetComponent<Engine.Rendering.CameraBrain>()!.ActiveVirtualCamera);
        Assert.True(behind.Z < -4f && behind.Y > 1f, $"the camera sits at {behind} from the truck");
        Assert.True(Vector3.Dot(camera.Forward, rig.Truck.Transform.Forward) > 0.8f);
    }

    [Fact]
    public void Keys_do_nothing_while_the_players_controller_is_off()
    {
        var platform = new HeadlessPlatform(800, 600);
        using var rig = new StageRig(platform, playerInput: false);
        platform.Input.KeysDown.Add(Key.W);
        rig.World.FramesSettled(50, StageRig.Step);

        Assert.True(rig.Truck.Speed < 0.5f);
    }

    [Fact]
    public void A_truck_that_falls_off_the_world_is_replaced_by_one_on_the_start_line_that_the_cameras_and_the_keys_take_over()
    {
        var platform = new HeadlessPlatform(800, 600);
        using var rig = new StageRig(platform, playerInput: true);
        var fallen = rig.Truck;
        fallen.GetComponent<Rigidbody>()!.Position = new Vector3(300f, 5f, 0f);
        // The rig does not call Watch, so the loop does after each frame. It ends once the stage
        // holds another truck, or after 200 frames (4 s), when the check below fails.
        for (var i = 0; i < 200 && rig.Stage.Truck == fallen; i++)
        {
            rig.World.StepSettled(StageRig.Step);
            rig.Stage.Watch();
        }

        Assert.NotSame(fallen, rig.Stage.Truck);
        rig.World.StepSettled(StageRig.Step);
        Assert.False(fallen.IsAlive);
        Assert.True(Vector3.Distance(rig.Track.StartGround, rig.Truck.Transform.Position) < 0.5f);
        Assert.Same(rig.Truck.Transform, rig.Stage.Cameras.DefaultCamera!.Follow);
        Assert.Same(rig.Truck, rig.Stage.Player.Vehicle);
    }
}
