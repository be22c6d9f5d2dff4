/*
 * Covers flying control from its limits to its camera. The limits are first checked as a plain
 * calculation, then in loaded levels with the remote switch on and off. Those tests build an
 * unloaded level rig, set the switch and the monster's part positions, and only then load, because
 * loading is what reads them. A flight is reached by tapping, crossing the finish line and
 * stepping until the vehicle flies.
 */
using System.Numerics;
using Engine.Core;
using Game.Tests.Levels.Flow;
using Halvrick.Core.Levels;
using Halvrick.Remote;
using Halvrick.Vehicles;
using Halvrick.Vehicles.Flying;

namespace Game.Tests.Vehicles.Flying;

public sealed class FlyingModeTests
{
    /// <summary>
    /// Each row holds the part positions, then the maximum, then the minimum. Zero always belongs
    /// to the span: parts at 5 and 9 give 9 and 0, parts at -4 and -2 give 0 and -4, and no parts
    /// give 0 and 0.
    /// </summary>
    public static TheoryData<float[], float, float> LimitCases => new()
    {
        { [-12f, 3f, 8f], 8f, -12f },
        { [5f, 9f], 9f, 0f },
        { [-4f, -2f], 0f, -4f },
        { [], 0f, 0f },
    };

    [Theory]
    [MemberData(nameof(LimitCases))]
    public void The_flight_limits_span_the_monster_parts_and_always_hold_the_centre_line(float[] partsX, float maxX, float minX) =>
        Assert.Equal((maxX, minX), FlyingMode.ComputeLimits(partsX.Select(x => new Vector3(x, 3f, 90f))));

    [Fact]
    public void With_flying_control_every_vehicle_gets_the_monster_limits_and_a_flight_switches_to_the_flying_camera()
    {
        using var rig = new FlowRig(load: false, decorate: Decorate);
        rig.Levels.Remote[RemoteConfigKeys.FlyingControlEnabled] = "1";
        SpreadMonster(rig, -12f, 3f, 8f);
        rig.Load();
        var flying = rig.Handler<FlyingMode>();
        // Maximum first, as ComputeLimits returns them.
        var expected = (8f, -12f);
        Assert.Equal(expected, flying.Limits);
        Assert.Equal(expected, rig.Vehicle.VehicleController.FlyLimits);
        Assert.NotNull(flying.FlyingCamera);

        // Objects that only serve without flying control are gone; the finish camera stays.
        Assert.False(Find(rig, "Wall").ActiveSelf);
        Assert.True(Find(rig, "Finish camera").ActiveSelf);

        // A replaced vehicle gets the same limits and is followed from then on.
        rig.InLoop(rig.VehicleHandler.ReloadVehicle);
        rig.UseRecordingBody();
        Assert.Equal(expected, rig.Vehicle.VehicleController.FlyLimits);

        rig.Tap();
        rig.Step(2);
        rig.CrossFinishLine();
        // Take-off does not come in the same step as the crossing, so up to 30 steps are allowed
        // before the test fails.
        Assert.True(rig.StepUntil(() => rig.Vehicle.VehicleController.IsFlying, 30), "the vehicle did not take off");
        rig.Step();
        Assert.Same(flying.FlyingCamera, rig.Handler<LevelCamerasManager>().ActiveCameraTrigger);

        // It goes live behind the vehicle, not on its way over from where it stood.
        var view = flying.FlyingCamera!.VirtualCamera!;
        var follow = view.Follow!;
        // The follow offset is in the vehicle's own space, so it is turned by the vehicle's
        // rotation before it is added to the position.
        var behind = follow.Position + Vector3.Transform(view.FollowOffset, follow.Rotation);
        Assert.True(Vector3.Distance(behind, view.State.Position) < 2f, $"the flying camera stood at {view.State.Position}, not behind the vehicle at {behind}");

        // Kept in a local so that its end can still be checked once the level is unloaded.
        var camera = flying.FlyingCamera!;
        rig.InLoop(() => rig.Levels.Changer.UnloadCurrentLevel());
        rig.Step();
        Assert.False(camera.IsAlive);
    }

    [Fact]
    public void Without_flying_control_a_flight_keeps_the_cameras_and_the_limits_stay_at_zero()
    {
        using var rig = new FlowRig(load: false, decorate: Decorate);
        rig.Levels.Remote[RemoteConfigKeys.FlyingControlEnabled] = "0";
        SpreadMonster(rig, -12f, 3f, 8f);
        rig.Load();
        Assert.False(rig.Handler<FlyingMode>().IsActive);
        Assert.Equal((0f, 0f), rig.Vehicle.VehicleController.FlyLimits);
        Assert.True(Find(rig, "Wall").ActiveSelf);
        // The reverse of the case with flying control: the wall stays and the finish camera is
        // off.
        Assert.False(Find(rig, "Finish camera").ActiveSelf);

        rig.Tap();
        rig.Step(2);
        rig.CrossFinishLine();
        Assert.True(rig.StepUntil(() => rig.Vehicle.VehicleController.IsFlying, 30), "the vehicle did not take off");
        rig.Step();
        Assert.Null(rig.Handler<LevelCamerasManager>().ActiveCameraTrigger);
    }

    /// <summary>Every level's monster made of parts standing at these x positions.</summary>
    internal static void SpreadMonster(FlowRig rig, params float[] partsX)
    {
        // The same monster is registered under the address of every level, so it does not matter
        // which one the rig loads. Call this before loading. Only x varies between the parts,
        // which is the axis the limits measure.
        foreach (var level in rig.Levels.Levels.LevelConfigs)
        {
            var address = level.MonsterAsset!.RuntimeKey;
            rig.Levels.Monsters.Add(address, Levels.FakeMonsterTemplates.Monster(address, partsX.Length, (i, part) => part.Transform.LocalPosition = new Vector3(partsX[i], 2f, 0f)));
        }
    }

    /// <summary>
    /// Adds one object for each side of the switch: a wall that goes away when flying control is
    /// on, and a finish camera that is active only then. Find looks both up by these names,
    /// directly under the level's root.
    /// </summary>
    internal static void Decorate(GameObject root)
    {
        new GameObject("Wall", root.Transform, root.World).AddComponent<FlyingModeObjectDisabler>();
        var finish = new GameObject("Finish camera", root.Transform, root.World);
        var trigger = finish.AddComponent<SetCameraTrigger>();
        trigger.VirtualCamera = new GameObject("Finish view", finish.Transform, root.World).AddComponent<Engine.Rendering.VirtualCamera>();
        trigger.VirtualCamera.Priority = 0;
        finish.AddComponent<FlyingFinishCameraTrigger>();
    }

    /// <summary>
    /// Throws with the missing name, so a renamed or absent object fails clearly and not as a null
    /// reference.
    /// </summary>
    private static GameObject Find(FlowRig rig, string name) =>
        rig.Level.RootObject.Transform.Find(name)?.GameObject ?? throw new InvalidOperationException($"No {name} in the level.");
}
