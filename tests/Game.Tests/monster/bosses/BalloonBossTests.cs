/*
 * Drives WaypointMover and TurretSeeker in a bare voxel world stepped by hand at 1/60 s, so that
 * floats, leans, sweeps and turns depend on counted frames and not on real time. The static draw
 * and lean functions are called directly; the rest is seen by setting up objects, stepping the
 * world and reading transforms. The mover is not handed its waypoints: the tests put Waypoint
 * objects into the world before adding the mover, which finds them there. For turrets, Turret()
 * builds the rig and returns the vehicle's controller and the level events, through which a test
 * moves the vehicle and starts or ends a race.
 */
using System.Numerics;
using Engine.Content;
using Engine.Core;
using Engine.Mathematics;
using Engine.Rendering;
using Game.Tests.Voxel;
using Halvrick;
using Halvrick.Core.Levels;
using Halvrick.Inputs;
using Halvrick.Monster;
using Halvrick.Vehicles;

namespace Game.Tests.Monster.Bosses;

public sealed class BalloonBossTests : IDisposable
{
    private const float Frame = 1f / 60f;

    private readonly VoxelWorld _scene = new();

    public void Dispose() => _scene.Dispose();

    private World World => _scene.World;

    /// <summary>
    /// Count 3 with current 1 expects {0, 2}. A current of -1 means no waypoint yet and rules none
    /// out, so count 3 expects {0, 1, 2}. Count 1 with current 0 expects {0}, as there is no other
    /// waypoint to go to.
    /// </summary>
    [Theory]
    [InlineData(1, -1)]
    [InlineData(1, 0)]
    [InlineData(3, -1)]
    [InlineData(3, 0)]
    [InlineData(3, 1)]
    [InlineData(3, 2)]
    [InlineData(5, 4)]
    public void The_draw_reaches_every_waypoint_but_the_current_one_and_one_waypoint_is_drawn_again(int count, int current)
    {
        var random = new RandomSource(1234);
        var drawn = new HashSet<int>();
        // The cases leave at most four candidates, so 200 draws are ample to meet each of them,
        // and the fixed seed makes the outcome the same on each run.
        for (var i = 0; i < 200; i++)
        {
            drawn.Add(WaypointMover.DrawNextIndex(count, current, random));
        }

        var expected = Enumerable.Range(0, count).Where(i => count == 1 || i != current).ToHashSet();
        Assert.Equal(expected, drawn);
    }

    [Fact]
    public void Without_waypoints_nothing_is_drawn_and_the_balloon_stays()
    {
        // -1 is the answer for an empty set as well as the index of a mover that has no waypoint,
        // as the end of this test checks after a second of frames.
        Assert.Equal(-1, WaypointMover.DrawNextIndex(0, -1, new RandomSource(1)));

        var balloon = new GameObject("Balloon", world: World);
        balloon.Transform.Position = new Vector3(1f, 2f, 3f);
        var mover = balloon.AddComponent<WaypointMover>();
        Step(1f);

        Assert.Equal(new Vector3(1f, 2f, 3f), balloon.Transform.Position);
        Assert.Equal(-1, mover.CurrentIndex);
        Assert.Null(mover.NextWaypoint);
    }

    [Fact]
    public void A_seeded_balloon_floats_to_each_drawn_waypoint_never_the_same_twice_and_reaches_all_three()
    {
        // The array order has to match the mover's numbering, because the arrival check below
        // looks up the goal as points[CurrentIndex].
        var points = new[] { new Vector3(0f, 10f, 0f), new Vector3(20f, 12f, 0f), new Vector3(0f, 14f, 20f) }.Select(Waypoint).ToArray();
        var balloon = new GameObject("Balloon", world: World);
        var mover = balloon.AddComponent<WaypointMover>();
        // The seed fixes the sequence of draws, so whether eight floats reach all three waypoints
        // does not vary between runs.
        mover.Random = new RandomSource(99);
        mover.Speed = 40f;
        mover.DelayAtPoints = 0.2f;
        var visits = new List<int>();
        for (var i = 0; i < 8; i++)
        {
            // From the second float on, moving is not enough: the index must also have left the
            // last visit, so that one float cannot be recorded twice.
            Assert.True(_scene.StepUntil(() => mover.IsMoving && (visits.Count == 0 || mover.CurrentIndex != visits[^1] || mover.NextWaypoint is null), Frame), $"float {i} did not start");
            visits.Add(mover.CurrentIndex);
            Assert.True(_scene.StepUntil(() => !mover.IsMoving, Frame), $"float {i} did not end");
            Assert.True(Vector3.Distance(points[mover.CurrentIndex].Transform.Position, balloon.Transform.Position) < 1e-3f, $"the balloon stopped short of waypoint {mover.CurrentIndex}");
            Assert.True(MathX.Angle(mover.StartRotation, balloon.Transform.LocalRotation) < 0.5f, "the balloon rights itself on arrival");
        }

        Assert.Equal([0, 1, 2], visits.Distinct().Order());
        Assert.All(visits.Zip(visits.Skip(1)), pair => Assert.NotEqual(pair.First, pair.Second));
    }

    [Fact]
    public void The_balloon_leans_toward_its_goal_until_half_way_and_never_turns_to_nan_at_the_goal()
    {
        // Normalizing a zero vector divides by its zero length and gives NaN, so a direction of no
        // length, or one as short as 1e-5, has to return the start rotation unchanged.
        Assert.Equal(Quaternion.Identity, WaypointMover.Lean(Quaternion.Identity, Vector3.Zero, 0.5f));
        Assert.Equal(Quaternion.Identity, WaypointMover.Lean(Quaternion.Identity, new Vector3(1e-5f, 0f, 0f), 0.5f));
        // The weight climbs evenly from 0 to 1 at half way and falls back the same way: a quarter
        // and three quarters of the way both give 0.5. Ending at 0 is what rights the balloon on
        // arrival.
        Assert.Equal([0f, 0.5f, 1f, 0.5f, 0f], new[] { 0f, 0.25f, 0.5f, 0.75f, 1f }.Select(WaypointMover.LeanWeight));

        var tip = WaypointMover.Lean(Quaternion.Identity, new Vector3(10f, 0f, 0f), 0.2f);
        var up = tip.Rotate(MathX.Up);
        // The bounds hold the tilt between about 6 degrees (sin 5.7° ≈ 0.1) and 26 degrees (cos
        // 25.8° ≈ 0.9), and the sign of X gives its direction.
        Assert.True(up.X > 0.1f && up.Y > 0.9f, $"a small lean tips the top toward +x: {up}");

        // A waypoint where the balloon already floats: a float of no length, and the lean has no direction.
        var balloon = new GameObject("Balloon", world: World);
        Waypoint(Vector3.Zero);
        var mover = balloon.AddComponent<WaypointMover>();
        mover.LeanFactor = 1f;
        for (var i = 0; i < 30; i++)
        {
            World.Step(Frame);
            var r = balloon.Transform.LocalRotation;
            Assert.False(float.IsNaN(r.X) || float.IsNaN(r.Y) || float.IsNaN(r.Z) || float.IsNaN(r.W), $"frame {i}: {r}");
        }

        // Index 0 shows that the waypoint was really taken up; a mover that never set off would
        // pass the NaN checks too.
        Assert.Equal(0, mover.CurrentIndex);
    }

    [Fact]
    public void Half_way_along_the_balloon_leans_most_and_a_disabled_balloon_stops_where_it_is()
    {
        Waypoint(new Vector3(30f, 0f, 0f));
        var balloon = new GameObject("Balloon", world: World);
        var mover = balloon.AddComponent<WaypointMover>();
        mover.Speed = 10f;
        // With a linear ease, distance and progress run together, so passing x = 15 of 30 is the
        // half-way point where the lean weight peaks.
        mover.MoveEase = Engine.Tween.Ease.Linear;
        mover.LeanFactor = 0.3f;
        Assert.True(_scene.StepUntil(() => balloon.Transform.Position.X >= 15f, Frame));
        var half = MathX.Angle(Quaternion.Identity, balloon.Transform.LocalRotation);
        Assert.True(half > 10f, $"the lean half way: {half}");

        mover.Enabled = false;
        var stopped = balloon.Transform.Position;
        // At speed 10 a mover still running would cover another 5 units in this time.
        Step(0.5f);
        Assert.Equal(stopped, balloon.Transform.Position);
        Assert.False(mover.IsActive);
        Assert.False(mover.IsMoving);
    }

    [Fact]
    public void A_part_that_breaks_off_stays_behind_as_the_balloon_floats_on_and_a_won_level_stops_the_float()
    {
        var level = new GameObject("Level", world: World);
        // The mover sits on the balloon, so whatever hangs below it is carried along. A part can
        // stay behind only by leaving this branch, which is why the level above it is needed as a
        // place to go.
        var balloon = new GameObject("Balloon", level.Transform);
        var monster = new GameObject("Monster", balloon.Transform);
        var rope = VoxelScene.Cluster(World, 2, VoxelScene.Block(2, 2, 2), percents: 100f, physical: true, name: "rope");
        rope.Transform.SetParent(monster.Transform, worldPositionStays: false);
        var basket = VoxelScene.Cluster(World, 2, VoxelScene.Block(2, 2, 2), percents: 100f, name: "basket");
        basket.Transform.SetParent(monster.Transform, worldPositionStays: false);
        Waypoint(new Vector3(0f, 0f, 40f));
        var events = new LevelEventsProcessor();
        var mover = balloon.AddComponent<WaypointMover>();
        mover.Construct(events);
        mover.Speed = 4f;
        mover.MoveEase = Engine.Tween.Ease.Linear;
        // The collapse needs initialized clusters, and a float under way gives the rope something
        // to be left behind by.
        Assert.True(_scene.StepUntil(() => rope.IsInitialized && basket.IsInitialized && mover.IsMoving, Frame));

        rope.Collapse();
        World.Step(Frame);
        // The fallen rope has moved up from the monster to the level, out of the moving branch,
        // while the basket keeps its place.
        Assert.Same(level.Transform, rope.Transform.Parent);
        Assert.Same(monster.Transform, basket.Transform.Parent);

        Step(0.5f);
        events.OnLevelComplete();
        var stopped = balloon.Transform.Position;
        Step(0.5f);
        // Half a second at speed 4 is about 2 units, so this bound keeps the test from passing on
        // a balloon that had not moved before the win.
        Assert.True(stopped.Z > 1f, $"the balloon floated before the win: {stopped}");
        Assert.Equal(stopped, balloon.Transform.Position);
        Assert.False(mover.IsActive);
    }

    [Theory]
    [InlineData(150f, true)]
    [InlineData(250f, false)]
    public void The_turret_follows_a_vehicle_within_its_range_of_200(float distance, bool followed)
    {
        var (turret, player, _) = Turret();
        // The vehicle is still 1000 units away during this step, so the turret starts with nothing
        // in range.
        Step(0.1f);
        player.Vehicle!.Transform.Position = new Vector3(distance, 0f, 0f);
        Step(1f);

        var forward = turret.Transform.Rotation.Rotate(MathX.Forward);
        Assert.Equal(followed, forward.X > 0.95f);
        var sight = turret.LaserSight!;
        var sightEnd = sight.Transform.TransformPoint(sight.GetPosition(1));
        // The sight is set up 40 long, so an end within 5 units of a vehicle at 150 shows that the
        // line is stretched to it and not merely turned. At 250 the same flag demands that the end
        // is not there.
        Assert.Equal(followed, Vector3.Distance(sightEnd, player.Vehicle.Transform.Position) < 5f);
    }

    [Fact]
    public void After_the_finish_line_the_turret_stays_and_the_next_race_start_turns_it_back_in_0_4_s_and_sweeps_again()
    {
        var (turret, player, events) = Turret();
        Step(0.1f);
        events.OnRaceStart();
        Step(0.5f);
        Assert.True(turret.IsIdling, "the sweep plays from the race start");

        var vehicle = player.Vehicle!.Transform;
        vehicle.Position = new Vector3(100f, 0f, 0f);
        Step(1f);
        Assert.False(turret.IsIdling, "following stops the sweep");
        events.OnFinishCross();
        var aimed = turret.Transform.Rotation;
        // This is about 112 units from the turret, well within its range of 200, so a turret still
        // following would turn.
        vehicle.Position = new Vector3(-100f, 0f, 50f);
        Step(1f);
        Assert.True(MathX.Angle(aimed, turret.Transform.Rotation) < 0.01f, "after the finish line the turret stays where it points");
        Assert.False(turret.IsIdling);

        // Out of range again, so that the next race start shows the way back and the sweep, not a
        // new pursuit.
        vehicle.Position = new Vector3(0f, 0f, -500f);
        events.OnRaceStart();
        Step(0.2f);
        Assert.True(MathX.Angle(turret.StartRotation, turret.Transform.Rotation) > 5f, "half way back");
        // Step rounds 0.22 s up to 14 frames; with the 12 before, 26 frames or 0.433 s have
        // passed, two frames more than the 0.4 s return takes. IdleStepDegrees allows the sweep
        // just those two frames, plus half a degree.
        Step(0.22f);
        Assert.True(turret.IsIdling, "the sweep starts again once the turret is back");
        Assert.Equal(turret.StartSightPosition, turret.LaserSight!.GetPosition(1));
        Assert.True(MathX.Angle(turret.StartRotation, turret.Transform.Rotation) < IdleStepDegrees(turret), "back at its start, the sweep just begun");

        // The sweep stays within its 25 degrees to each side of where the turret started.
        for (var i = 0; i < 120; i++)
        {
            World.Step(Frame);
            Assert.True(MathX.Angle(turret.StartRotation, turret.Transform.Rotation) <= TurretSeeker.IdleSweepDegrees + 0.5f);
        }

        events.OnLevelUnloaded();
        Assert.Null(turret.IdleSweep);
    }

    /// <summary>How far the sweep may have gone in the frames since it began.</summary>
    private static float IdleStepDegrees(TurretSeeker turret) => (TurretSeeker.IdleSweepDegrees / turret.IdleRotationDuration * 2f * Frame) + 0.5f;

    /// <summary>
    /// The vehicle begins 1000 units off, beyond the turret's range, and a test brings it closer
    /// when it wants to be followed. The seed, the sight and the services are all set before the
    /// first frame is stepped.
    /// </summary>
    private (TurretSeeker Turret, PlayerVehicleController Player, LevelEventsProcessor Events) Turret()
    {
        var vehicle = new GameObject("Vehicle", world: World);
        vehicle.Transform.Position = new Vector3(0f, 0f, -1000f);
        var player = new PlayerVehicleController(PlayerInputs.FromResources(new Resources()).VehicleInputs) { Vehicle = vehicle.AddComponent<VehicleController>() };
        var events = new LevelEventsProcessor();
        var turret = new GameObject("Turret", world: World);
        var sight = new GameObject("Sight", turret.Transform).AddComponent<LineRenderer>();
        // In local space the line turns with the turret, which is why the tests pass its end
        // through TransformPoint before measuring in the world.
        sight.UseWorldSpace = false;
        sight.SetLine(Vector3.Zero, new Vector3(0f, 0f, 40f));
        var seeker = turret.AddComponent<TurretSeeker>();
        seeker.Random = new RandomSource(5);
        seeker.LaserSight = sight;
        seeker.SetServices(player, events);
        return (seeker, player, events);
    }

    private Waypoint Waypoint(Vector3 position)
    {
        var go = new GameObject("Waypoint", world: World);
        go.Transform.Position = position;
        return go.AddComponent<Waypoint>();
    }

    private void Step(float seconds)
    {
        // The 1e-4 keeps rounding in the summed time from adding a frame: 0.5 s gives 30 frames. A
        // time that is no whole number of frames is rounded up.
        for (var t = 0f; t < seconds - 1e-4f; t += Frame)
        {
            World.Step(Frame);
        }
    }
}
