/*
 * Drives the truck into the track's walls through StageRig and compares each wall's voxel count
 * before and after. A plough is followed through the stage's Destruction: IsInPenetration marks
 * its start and end, and the body is expected to be kinematic only in between. The fast tests use
 * the rig's autopilot at full throttle, while the creeping test sets its own inputs. Every test
 * builds its own rig, so carved walls do not carry over from one to the next.
 */
using System.Numerics;
using Engine.Physics;
using Game.Tests.Support;
using Game.Tests.Voxel.Jobs;
using Halvrick.Vehicles.TestTrack;

namespace Game.Tests.Vehicles.Tracks;

/// <summary>The stand-in truck against the test track's brick walls, in real physics, headless.</summary>
public sealed class WallPloughTests
{
    [Fact]
    public void At_full_throttle_the_truck_ploughs_through_the_first_wall_losing_speed_and_carving_a_way_for_itself()
    {
        using var rig = new StageRig();
        var impacts = new List<Vector3>();
        // Subscribed before the truck moves, so that Assert.Single below can prove exactly one
        // impact was reported by the time ploughing began. The length of its vector is taken as
        // the impact speed.
        rig.Stage.Destruction.Penetrated += impacts.Add;
        var before = rig.FirstWall.VoxelsCount;

        Assert.True(rig.DriveUntil(() => rig.Stage.Destruction.IsInPenetration, 6f), "the truck never started ploughing");
        var impactSpeed = Assert.Single(impacts).Length();
        Assert.True(rig.Truck.GetComponent<Rigidbody>()!.IsKinematic);

        Assert.True(rig.DriveUntil(() => !rig.Stage.Destruction.IsInPenetration, 2f), "the truck stuck in the wall");
        var exitSpeed = rig.Truck.GetComponent<Rigidbody>()!.LinearVelocity.Length();

        Assert.True(impactSpeed > 20f, $"it hit the wall at only {impactSpeed:F1}");
        // The bounds scale with the impact: hitting at 24 allows 7.2 to 18 on the way out.
        Assert.InRange(exitSpeed, 0.3f * impactSpeed, 0.75f * impactSpeed);
        Assert.False(rig.Truck.GetComponent<Rigidbody>()!.IsKinematic);

        // A way as wide and as tall as the truck is cut, the rest of the wall stands.
        var carved = before - rig.FirstWall.VoxelsCount;
        Assert.InRange(carved, 300, before / 3);
        Assert.False(rig.FirstWall.IsCollapsed);
        // Pairs are measured from the wall's middle and up from the road, and FirstWallCell looks
        // only at the wall's first layer.
        foreach (var (across, up) in new[] { (0f, 0.2f), (0f, 1.4f), (-1.4f, 0.6f), (1.4f, 0.6f), (0f, 2.1f) })
        {
            Assert.True(rig.FirstWallCell(across, up) == 0, $"the cell {across} across and {up} up still stands");
        }

        foreach (var (across, up) in new[] { (-6f, 1f), (6f, 1f), (-3.5f, 0.2f), (3.5f, 0.2f) })
        {
            Assert.True(rig.FirstWallCell(across, up) != 0, $"the cell {across} across and {up} up was carved");
        }

        // Through the way it cut, it drives on: the rest of the wall does not catch it.
        rig.DriveUntil(() => false, 0.5f);
        Assert.True(rig.Tail > rig.FirstWallFarFace + 2f, $"its tail at {rig.Tail:F2} is not clear of the wall ending at {rig.FirstWallFarFace:F2}");
        Assert.True(rig.Truck.Speed > exitSpeed, "it did not pick up speed again");
        Assert.False(rig.Stage.Destruction.IsInPenetration);
    }

    [Fact]
    public void A_truck_that_creeps_up_to_a_wall_is_stopped_by_it_and_carves_nothing()
    {
        using var rig = new StageRig();
        var wallFace = rig.Track.DistanceOf(rig.FirstWall);
        var before = rig.FirstWall.VoxelsCount;

        // Rolled up close, then nudged on at a walking pace: below the destruction's threshold.
        var start = rig.Track.Spline.ToWorld(rig.Track.Spline.Spline!.EvaluateAtDistance(wallFace - 4f));
        var body = rig.Truck.GetComponent<Rigidbody>()!;
        body.Position = start.Position - (start.Up * TestTrack.RideHeight) + (Vector3.UnitY * 0.05f);
        rig.Truck.Transform.Position = body.Position;
        rig.Truck.Stop();
        for (var i = 0; i < 150; i++)
        {
            // Throttle is given only below a speed of 2, and steering stays at 0 because the rig's
            // Drive, with its autopilot, is not used. The 150 frames make 3 s.
            rig.Truck.UpdateInputs(rig.Truck.Speed < 2f ? 0.3f : 0f, 0f, 0f, 0f);
            rig.World.Step(StageRig.Step);
        }

        Assert.False(rig.Stage.Destruction.IsInPenetration);
        Assert.Equal(before, rig.FirstWall.VoxelsCount);
        Assert.True(rig.Nose < wallFace + 0.3f, $"its nose at {rig.Nose:F2} went into the wall at {wallFace:F2}");
    }

    [Fact]
    public void Round_a_lap_at_full_throttle_the_truck_smashes_through_every_wall_and_comes_back_to_the_line()
    {
        using var rig = new StageRig();
        var counts = rig.Stage.Walls.Select(w => w.VoxelsCount).ToArray();
        var travelled = 0f;
        var previous = rig.Distance;
        for (var t = 0f; t < 45f && travelled < rig.Track.Spline.Length + 10f; t += StageRig.Step)
        {
            rig.Drive(1f);
            var delta = rig.Distance - previous;
            // Distance jumps back by a whole lap 30 short of the line, so a drop of more than half
            // a lap gets the length added back. On a lap of 400, going from 369.8 to 370.2 reads
            // as 369.8 and then -29.8: the delta of -399.6 becomes 0.4.
            travelled += delta < -rig.Track.Spline.Length / 2f ? delta + rig.Track.Spline.Length : delta;
            previous = rig.Distance;
            // Checked in every frame, so a fall ends the test where it happens instead of showing
            // up later as a short lap.
            Assert.True(rig.Truck.Transform.Position.Y > -1f, $"the truck fell off at {rig.Distance:F0}");
        }

        Assert.True(travelled > rig.Track.Spline.Length, $"it got only {travelled:F0} of {rig.Track.Spline.Length:F0} round");
        for (var i = 0; i < counts.Length; i++)
        {
            Assert.True(rig.Stage.Walls[i].VoxelsCount < counts[i] - 200, $"wall {i + 1} lost only {counts[i] - rig.Stage.Walls[i].VoxelsCount} voxels");
        }
    }

    [Fact]
    public void Starting_again_mid_plough_puts_the_truck_on_the_line_at_rest_and_stands_the_walls_up_whole()
    {
        using var rig = new StageRig();
        var whole = rig.FirstWall.VoxelsCount;
        Assert.True(rig.DriveUntil(() => rig.Stage.Destruction.IsInPenetration, 6f));
        // Kept because rig.Truck gives the stage's current truck, which is another one after
        // Reset.
        var old = rig.Truck;

        rig.Stage.Reset();
        // Ten frames without throttle (0.2 s) let the new truck settle, so the checks below also
        // catch a plough or speed that lives on past the reset.
        for (var i = 0; i < 10; i++)
        {
            rig.Truck.UpdateInputs(0f, 0f, 0f, 0f);
            rig.World.StepSettled(StageRig.Step);
        }

        var body = rig.Truck.GetComponent<Rigidbody>()!;
        Assert.False(old.IsAlive);
        Assert.False(rig.Stage.Destruction.IsInPenetration);
        Assert.False(body.IsKinematic);
        Assert.True(Vector3.Distance(rig.Track.StartGround, rig.Truck.Transform.Position) < 0.5f, $"the truck is at {rig.Truck.Transform.Position}");
        Assert.True(body.LinearVelocity.Length() < 1f, $"it still moves at {body.LinearVelocity}");
        Assert.Equal(whole, rig.FirstWall.VoxelsCount);
        Assert.False(rig.FirstWall.IsCollapsed);
    }
}
