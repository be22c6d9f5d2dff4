/*
 * Checks the vehicle cameras against the state held by VehicleCamerasManager: which camera leads,
 * how each is aimed, and what an unknown state or disposal does. Setting CameraType gives the
 * chosen camera priority 25 and the others 0, and rig.Live steps a frame to see what the brain
 * shows. The other tests compare offsets, placement and blends with the authored content that
 * CamerasRig loads.
 */
using System.Numerics;
using Engine.Core;
using Engine.Mathematics;
using Halvrick.Vehicles;

namespace Game.Tests.Vehicles.Cameras;

public sealed class VehicleCamerasTests
{
    [Fact]
    public void The_state_picks_the_live_camera_through_a_race_start_launch_and_death()
    {
        using var rig = new CamerasRig();
        var changes = new List<ECameraType>();
        // Subscribed after the rig is built, so the list holds only the changes made below and not
        // the initial default state.
        rig.Manager.Changed += changes.Add;

        Assert.Equal((25, 0, 0), rig.Priorities);
        Assert.Same(rig.Cameras.DefaultCamera, rig.Live());

        rig.Manager.CameraType = ECameraType.Start;
        Assert.Equal((0, 25, 0), rig.Priorities);
        Assert.Same(rig.Cameras.StartCamera, rig.Live());

        rig.Manager.CameraType = ECameraType.Default;
        Assert.Same(rig.Cameras.DefaultCamera, rig.Live());

        rig.Manager.CameraType = ECameraType.Death;
        // Assigning the same state again must not raise Changed: the expected list ends with a
        // single Death.
        rig.Manager.CameraType = ECameraType.Death;
        Assert.Equal((0, 0, 25), rig.Priorities);
        Assert.Same(rig.Cameras.DeathCamera, rig.Live());
        Assert.Equal([ECameraType.Start, ECameraType.Default, ECameraType.Death], changes);
    }

    [Fact]
    public void A_state_outside_the_three_is_stored_but_leaves_the_priorities_as_they_were()
    {
        using var rig = new CamerasRig();
        rig.Manager.CameraType = ECameraType.Start;

        // The new value is stored before the exception leaves the setter, so the manager reads 7
        // while the start camera keeps its 25.
        var error = Assert.Throws<ArgumentOutOfRangeException>(() => rig.Manager.CameraType = (ECameraType)7);

        Assert.Equal("cameraType", error.ParamName);
        Assert.Equal((ECameraType)7, rig.Manager.CameraType);
        Assert.Equal((0, 25, 0), rig.Priorities);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Every_camera_follows_the_vehicle_and_a_boss_level_shifts_only_the_start_camera(bool bossLevel)
    {
        using var rig = new CamerasRig(bossLevel);

        Assert.All(rig.All, c => Assert.Same(rig.Vehicle.Transform, c.Follow));
        Assert.All(rig.All, c => Assert.Same(rig.Vehicle.Transform, c.LookAt));
        var set = rig.Template.Set;
        // Only the start camera has a boss variant; the other two must match their authored
        // offsets in both cases.
        Assert.Equal(bossLevel ? set.BossCameraOffset : set.Start.CameraOffset, rig.Cameras.StartCamera!.CameraOffset);
        Assert.Equal(set.Default.CameraOffset, rig.Cameras.DefaultCamera!.CameraOffset);
        Assert.Equal(set.Death.CameraOffset, rig.Cameras.DeathCamera!.CameraOffset);
    }

    [Fact]
    public void The_chase_camera_sits_behind_and_above_the_vehicle_and_looks_ahead_of_it()
    {
        using var rig = new CamerasRig();
        // With the truck turned by 90 degrees, a camera placed along the world's axes would fail
        // the checks below.
        rig.Vehicle.Transform.Rotation = MathX.Euler(0f, 90f, 0f);

        rig.Live();

        var truck = rig.Vehicle.Transform;
        var camera = rig.Brain.Transform;
        // In the truck's own space the limits hold for any heading: more than 6 behind, more than
        // 2 above, and centred to within 0.01.
        var local = truck.InverseTransformPoint(camera.Position);
        Assert.True(local.Z < -6f && local.Y > 2f && MathF.Abs(local.X) < 0.01f, $"camera at {local} in the truck's space");
        // For unit vectors 0.8 allows about 37 degrees between the two directions, which leaves
        // room for the camera to tilt down.
        Assert.True(Vector3.Dot(camera.Forward, truck.Forward) > 0.8f, "the camera looks the way the truck drives");
    }

    [Fact]
    public void Disposing_the_cameras_stops_following_the_state_and_removes_their_object()
    {
        using var rig = new CamerasRig();
        // Fetched before disposal, so that the object can still be asked afterwards whether it is
        // alive.
        var root = rig.Cameras.GameObject;

        rig.Cameras.Dispose();
        rig.Manager.CameraType = ECameraType.Death;
        rig.World.Step(1f / 60f);

        // The switch to Death reached no camera: the default one still holds 25, as it did before
        // disposal.
        Assert.Equal((25, 0, 0), rig.Priorities);
        Assert.False(root.IsAlive);
    }

    [Fact]
    public void The_authored_camera_content_loads_without_complaint()
    {
        // Capture has to begin before the rig, because the content is loaded in the rig's
        // constructor.
        using var log = Log.Capture();
        using var rig = new CamerasRig();

        Assert.False(log.Any(LogLevel.Warning), string.Join("; ", log.Entries.Select(e => e.Message)));
        // Blends are looked up by the camera being left and then the one being taken up, so the
        // order of the names matters.
        Assert.True(rig.DefaultBlends.TryFind("VehicleCamera_Start", "VehicleCamera_Default", out var launch));
        Assert.True(launch.Time > 0.5f, "the launch swoops from the start camera to the chase camera");
        Assert.True(rig.DefaultBlends.TryFind("VehicleCamera_Death", "VehicleCamera_Start", out var restart));
        Assert.True(restart.IsCut, "a restart cuts straight to the start line");

        // A flight lasts about a second, most of its first one in the tutorial's slow motion: an eased blend
        // would still be on its way from the finish camera's side view when the vehicle reached the monster.
        foreach (var blends in new[] { rig.DefaultBlends, rig.RemoteCameras.AltBlends! })
        {
            Assert.True(blends.TryFind("FinishCamera", Halvrick.Vehicles.Flying.FlyingCameraTemplate.Name, out var takeOff));
            Assert.True(takeOff.IsCut, "the take-off eases over to the flying camera");
        }

        Assert.NotNull(rig.RemoteCameras.AltBlends);
        Assert.NotSame(rig.Template, rig.RemoteCameras.AltVehicleCamerasTemplate);
    }
}
