/*
 * Checks how track trigger cameras take the view from the vehicle cameras and give it back, and
 * how the old cameras switch brings in alternative cameras, blends and templates. The view is won
 * through priorities: TrackCameraSwitch raises or drops a trigger's camera, and rig.Live steps a
 * frame to show the winner. The old cameras choice has two inputs, the remote value and the debug
 * toggle kept by the world's CamerasDebugManager.
 */
using Halvrick.Vehicles;

namespace Game.Tests.Vehicles.Cameras;

public sealed class TrackCameraTests
{
    [Fact]
    public void A_trigger_camera_wins_at_100_until_the_next_trigger_or_the_race_start_drops_it()
    {
        using var rig = new CamerasRig();
        var track = new TrackCameraSwitch();
        var bridge = rig.Trigger("Bridge");
        var tunnel = rig.Trigger("Tunnel");

        // 100 beats the 25 that the chosen vehicle camera holds, so the trigger wins without any
        // change to the vehicle cameras.
        track.SetCamera(bridge, rig.Vehicle.Transform);
        Assert.Equal(100, bridge.VirtualCamera!.Priority);
        Assert.Same(bridge.VirtualCamera, rig.Live());

        track.SetCamera(tunnel, rig.Vehicle.Transform);
        Assert.Equal((0, 100), (bridge.VirtualCamera.Priority, tunnel.VirtualCamera!.Priority));
        Assert.Same(tunnel.VirtualCamera, rig.Live());

        // The race start: back to whichever vehicle camera the state picks.
        rig.Manager.CameraType = ECameraType.Start;
        // Until this call the tunnel camera leads at 100 whatever the manager's state; once it
        // drops to 0, the start camera's 25 is the highest.
        track.Reset();
        Assert.Equal(0, tunnel.VirtualCamera.Priority);
        Assert.Null(track.ActiveTrigger);
        Assert.Same(rig.Cameras.StartCamera, rig.Live());
    }

    [Fact]
    public void A_reset_trigger_only_hands_the_view_back_to_the_vehicle_cameras()
    {
        using var rig = new CamerasRig();
        var track = new TrackCameraSwitch();
        var bridge = rig.Trigger("Bridge");
        var back = rig.Trigger("Back", reset: true);
        track.SetCamera(bridge, rig.Vehicle.Transform);

        track.SetCamera(back, rig.Vehicle.Transform);

        Assert.Equal((0, 0), (bridge.VirtualCamera!.Priority, back.VirtualCamera!.Priority));
        // The reset trigger becomes the active one although its own camera stays at 0, whereas
        // Reset leaves no active trigger at all.
        Assert.Same(back, track.ActiveTrigger);
        Assert.Same(rig.Cameras.DefaultCamera, rig.Live());
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    [InlineData(true, true)]
    public void A_trigger_camera_looks_at_and_follows_the_vehicle_as_the_trigger_says(bool lookAt, bool follow)
    {
        using var rig = new CamerasRig();
        var trigger = rig.Trigger("Jump");
        trigger.SetLookAtCar = lookAt;
        trigger.SetFollow = follow;

        new TrackCameraSwitch().SetCamera(trigger, rig.Vehicle.Transform);

        Assert.Equal(lookAt ? rig.Vehicle.Transform : null, trigger.VirtualCamera!.LookAt);
        Assert.Equal(follow ? rig.Vehicle.Transform : null, trigger.VirtualCamera.Follow);
    }

    /// <summary>
    /// Of the remote values tried, only "1" turns the alternative on, while the debug toggle does
    /// so even against "0". A trigger without an alternative keeps its own camera.
    /// </summary>
    [Theory]
    //          remote old_cameras, debug toggle, trigger has an alternative, the alternative shows
    [InlineData(null, false, true, false)]
    [InlineData("1", false, true, true)]
    [InlineData("2", false, true, false)]
    [InlineData("0", true, true, true)]
    [InlineData("1", false, false, false)]
    public void The_old_cameras_switch_gives_a_trigger_its_alternative_camera_where_it_has_one(string? remote, bool debug, bool hasAlt, bool altShows)
    {
        using var rig = new CamerasRig(oldCameras: remote);
        // Both inputs are in place before the trigger is made, and its choice is checked without a
        // step or a SetCamera call.
        CamerasDebugManager.Of(rig.World).SetOldCamera(debug);

        var trigger = rig.Trigger("Bridge", withAlt: hasAlt);

        var own = trigger.Transform.Find("Camera")!.GameObject;
        Assert.Equal(altShows ? "AltCamera" : "Camera", trigger.VirtualCamera!.Name);
        Assert.Equal(!altShows, own.ActiveSelf);
        Assert.Equal(altShows, trigger.VirtualCamera.GameObject.ActiveInHierarchy && trigger.VirtualCamera.Name == "AltCamera");
    }

    [Fact]
    public void The_old_cameras_switch_picks_the_blends_and_the_debug_toggle_applies_them_at_once()
    {
        using var rig = new CamerasRig(oldCameras: "0");
        Assert.Same(rig.DefaultBlends, rig.Brain.CustomBlends);

        // No step follows the toggle: the brain's blends must have changed by the time the call
        // returns.
        CamerasDebugManager.Of(rig.World).SetOldCamera(true);
        Assert.Same(rig.RemoteCameras.AltBlends, rig.Brain.CustomBlends);
        Assert.Same(rig.RemoteCameras.AltVehicleCamerasTemplate, OldCameras.ChooseVehicleCamerasTemplate(rig.World, rig.Remote, rig.Template, rig.RemoteCameras));

        CamerasDebugManager.Of(rig.World).SetOldCamera(false);
        Assert.Same(rig.DefaultBlends, rig.Brain.CustomBlends);
        Assert.Same(rig.Template, OldCameras.ChooseVehicleCamerasTemplate(rig.World, rig.Remote, rig.Template, rig.RemoteCameras));

        // The remote value now asks for the old cameras, but with a null camera configuration
        // there is no alternative to take, so the given template is returned.
        rig.Remote.OldCameras = "1";
        Assert.Same(rig.Template, OldCameras.ChooseVehicleCamerasTemplate(rig.World, rig.Remote, rig.Template, null));
    }

    [Fact]
    public void There_is_one_debug_manager_per_world()
    {
        using var rig = new CamerasRig();
        var first = CamerasDebugManager.Of(rig.World);

        // Added by hand instead of through Of, this duplicate must give way: after one step its
        // whole object is gone and the first manager is still the one returned.
        var second = new Engine.Core.GameObject("Another").AddComponent<CamerasDebugManager>();
        rig.World.Step(1f / 60f);

        Assert.Same(first, CamerasDebugManager.Of(rig.World));
        Assert.False(second.GameObject.IsAlive);
        Assert.Equal(CamerasDebugManager.ObjectName, first.GameObject.Name);
    }
}
