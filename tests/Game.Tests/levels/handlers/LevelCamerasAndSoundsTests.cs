/*
 * Checks two things a level drives while it is played: which virtual camera has the view, and
 * which music and flow states reach the audio. The camera test adds trigger zones to the level
 * before it loads, moves the vehicle in and out of them with Enter, and reads the camera
 * priorities, where 100 has the view and 0 has not. The sound test plays one lost and one won race
 * and compares the recorded states, turned into words by Name, with the full expected sequence.
 */
using System.Numerics;
using Engine.Core;
using Engine.Physics;
using Engine.Rendering;
using Game.Tests.Levels.Flow;
using Halvrick.Core.Levels;
using Halvrick.UI;
using Halvrick.Vehicles;
using LevelFlowState = Halvrick.Sound.SoundIds.STATES.ST_LEVEL_FLOW;
using Music = Halvrick.Sound.SoundIds.STATES.ST_MUSIC_MAIN;

namespace Game.Tests.Levels.Handlers;

public sealed class LevelCamerasAndSoundsTests
{
    /// <summary>
    /// The zones are boxes 4 units wide with centres at least 10 apart, so the vehicle is never in
    /// two at once: the first spans z 18 to 22, the second 28 to 32.
    /// </summary>
    private static readonly Vector3 FirstZone = new(-30f, 0.5f, 20f);
    private static readonly Vector3 SecondZone = new(-30f, 0.5f, 30f);
    private static readonly Vector3 BlindZone = new(-30f, 0.5f, 60f);

    [Fact]
    public void A_camera_trigger_driven_into_takes_the_view_until_the_next_one_or_the_next_race_and_a_replaced_vehicle_still_reaches_them()
    {
        // The capture has to open before the rig, whose constructor loads the level and so brings
        // the error about the blind zone.
        using var log = Log.Capture();
        using var rig = new FlowRig(decorate: root =>
        {
            Zone(root, "First", FirstZone, withCamera: true);
            Zone(root, "Second", SecondZone, withCamera: true);
            Zone(root, "Blind", BlindZone, withCamera: false);
        });
        // The cameras are looked up once and kept, as the zones belong to the level and outlive
        // the vehicle replaced further down.
        var cameras = rig.Handler<LevelCamerasManager>();
        var first = Camera(rig, "First");
        var second = Camera(rig, "Second");

        // The trigger without a camera is named when the level loads.
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("Blind", StringComparison.Ordinal));

        Enter(rig, FirstZone);
        Assert.Equal((100, 0), (first.Priority, second.Priority));
        Assert.Same(rig.Vehicle.VehicleController.Transform, first.LookAt);
        Enter(rig, SecondZone);
        Assert.Equal((0, 100), (first.Priority, second.Priority));
        Assert.Equal("Second", cameras.ActiveCameraTrigger!.GameObject.Name);

        // Driving through it drops the camera before it and leaves the view to the vehicle cameras.
        Enter(rig, BlindZone);
        // A trigger without a camera still counts as the next one: it resets the second camera to
        // 0 and raises none in its place.
        Assert.Equal((0, 0), (first.Priority, second.Priority));

        rig.InLoop(rig.Flow.FailRace);
        rig.Step();
        rig.CloseRaceScreen<RaceFailScreenUIWindow>();
        Assert.Equal((0, 0), (first.Priority, second.Priority));
        Assert.Null(cameras.ActiveCameraTrigger);

        // The reload gives the level another vehicle. The zone must react to that one and aim its
        // camera at it, so the vehicle is read from the rig again below, not kept from before.
        rig.InLoop(rig.VehicleHandler.ReloadVehicle);
        rig.UseRecordingBody();
        Enter(rig, FirstZone);
        Assert.Equal(100, first.Priority);
        Assert.Same(rig.Vehicle.VehicleController.Transform, first.LookAt);
    }

    /// <summary>
    /// The first race crosses the line and is then lost, giving race, finish, fail and post finish.
    /// The second is won by destruction alone, so it has no finish entry and goes from race to post
    /// finish, complete and the win music. The race music is set once and not again for the second
    /// race.
    /// </summary>
    [Fact]
    public void The_level_sets_its_music_and_flow_states_as_the_race_loop_goes()
    {
        using var rig = new FlowRig();
        rig.Tap();
        rig.CrossFinishLine();
        rig.DestroyVehicle();
        rig.Step();
        rig.CloseRaceScreen<RaceFailScreenUIWindow>();
        rig.Tap();
        rig.CollapsePart(0);
        rig.CollapsePart(1);
        Assert.True(rig.StepUntil(() => rig.Journal.Contains("A level complete"), 12));

        // Other state groups are left out, so a sound added elsewhere does not break the expected
        // order.
        var states = rig.Levels.Race.Audio.States.Where(s => s.Group == LevelFlowState.GROUP || s.Group == Music.GROUP).Select(Name);
        Assert.Equal(
            ["music race", "race", "finish", "fail", "post finish", "race", "post finish", "complete", "music win"],
            states);
    }

    /// <summary>
    /// Looks at the state id only, so callers filter by group first. An unlisted id comes out as
    /// its number, which makes it visible in a failed comparison.
    /// </summary>
    private static string Name((uint Group, uint State) state) => state.State switch
    {
        var s when s == Music.STATE.MUSIC_RACE_DEFAULT => "music race",
        var s when s == Music.STATE.MUSIC_RACE_BOSS => "music boss",
        var s when s == Music.STATE.MUSIC_WIN => "music win",
        var s when s == LevelFlowState.STATE.LEVEL_RACE => "race",
        var s when s == LevelFlowState.STATE.LEVEL_FINISH => "finish",
        var s when s == LevelFlowState.STATE.LEVEL_FAIL => "fail",
        var s when s == LevelFlowState.STATE.LEVEL_POSTFINISH => "post finish",
        var s when s == LevelFlowState.STATE.LEVEL_COMPLITE => "complete",
        _ => state.State.ToString(System.Globalization.CultureInfo.InvariantCulture),
    };

    /// <summary>
    /// Hangs the zone under the level's root, where Camera later finds it by name. Without a camera
    /// the trigger's VirtualCamera stays unset, which is the case the load reports as an error.
    /// </summary>
    private static void Zone(GameObject root, string name, Vector3 position, bool withCamera)
    {
        var zone = new GameObject(name, root.Transform, root.World);
        zone.Transform.LocalPosition = position;
        var box = zone.AddComponent<BoxCollider>();
        box.Size = new Vector3(4f, 4f, 4f);
        box.IsTrigger = true;
        var trigger = zone.AddComponent<SetCameraTrigger>();
        if (withCamera)
        {
            var camera = new GameObject($"{name} camera", zone.Transform, root.World).AddComponent<VirtualCamera>();
            camera.Priority = 0;
            trigger.VirtualCamera = camera;
        }
    }

    /// <summary>
    /// Single throws when a zone name is missing or used twice, so names must be unique; ask only
    /// for zones built with a camera.
    /// </summary>
    private static VirtualCamera Camera(FlowRig rig, string zone) =>
        rig.Level.RootObject.GetComponentsInChildren<SetCameraTrigger>().Single(t => t.GameObject.Name == zone).VirtualCamera!;

    /// <summary>Out of every zone, then into the one at <paramref name="position"/>.</summary>
    private static void Enter(FlowRig rig, Vector3 position)
    {
        // Parking at x -60 first makes each call a fresh entry, even into the zone the vehicle is
        // already in. The steps after each move give the physics time to notice the exit and the
        // entry.
        rig.MoveVehicle(new Vector3(-60f, 0.5f, 0f));
        rig.Step(3);
        rig.MoveVehicle(position);
        rig.Step(3);
    }
}
