/*
 * Checks the attacks that throw things onto the track: barrage shells, and mines laid by a
 * minefield spawner. Some tests feed numbers straight into the landing, row and arc calculations.
 * The others build a spawner with the helpers at the end, give it patterns, switch it on and step
 * the clock, then read its list of shells or mines. All spawners of a test draw from one pool and
 * aim at one area, so a reset must give back what a spawner still owns and leave alone what
 * another has launched since.
 */
using System.Numerics;
using Engine.Content;
using Engine.Core;
using Engine.Mathematics;
using Halvrick;
using Halvrick.Inputs;
using Halvrick.Monster;
using Halvrick.Pooling;
using Halvrick.Vehicles;

namespace Game.Tests.Monster.Attacks;

public sealed class LobbedAttacksTests : IDisposable
{
    private readonly AttackRig _rig = new();
    private readonly PoolingSystem _pool = new();
    private readonly PlayerVehicleController _player;
    private readonly AttackArea _area;

    public LobbedAttacksTests()
    {
        _player = new PlayerVehicleController(PlayerInputs.FromResources(new Resources()).VehicleInputs)
        {
            Vehicle = new GameObject("Vehicle", world: _rig.World).AddComponent<VehicleController>(),
        };
        _area = new GameObject("Area", _rig.Level.Transform).AddComponent<AttackArea>();
        // The three lanes lie at x -4, 0 and 4. A pattern of two rows lands at z 15 and 30, one of
        // three rows at 10, 20 and 30.
        _area.Area = Bounds.FromMinMax(new Vector3(-4, 0, 0), new Vector3(4, 0, 30));
    }

    public void Dispose() => _rig.Dispose();

    /// <summary>
    /// The lead runs along z only, towards the origin: an origin at z -50 gives -5, and one level
    /// with the vehicle gives none. It is speed times flight plus half the gain times flight
    /// squared, where the gain is the smaller of acceleration times 950 and the real gain, and not
    /// below zero. For 0.01 and a real gain of 50 that is 9.5, and over 2 seconds 0.5 * 9.5 * 4 =
    /// 19.
    /// </summary>
    public static TheoryData<Vector3, Vector3, float, float, float, float, Vector3> Predictions => new()
    {
        // origin, vehicle, speed, acceleration, real speed gain, flight time → landing point
        { new(5, 3, 100), new(1, 0.5f, 20), 0f, 0f, 0f, 4f, new(1, 0.5f, 20) },
        { new(5, 3, 100), new(0, 3, 100), 12f, 1f, 50f, 4f, new(0, 3, 100) },
        { new(0, 0, 100), new(0, 0, 0), 10f, 0f, 0f, 2f, new(0, 0, 20) },
        { new(0, 0, 100), new(0, 0, 0), 0f, 0.01f, 50f, 2f, new(0, 0, 19) },
        { new(0, 0, -50), new(0, 0, 0), 5f, 0f, 0f, 1f, new(0, 0, -5) },

        // Still gaining speed faster than the push says: the push counts in full.
        { new(0, 0, 200), new(0, 0, 0), 17.5f, 0.0139f, 20f, 2.4f, new(0, 0, 17.5f * 2.4f + (0.5f * 0.0139f * 950f * 2.4f * 2.4f)) },

        // Gaining less than the push: only the real gain counts.
        { new(0, 0, 200), new(0, 0, 0), 27.4f, 0.0061f, 3f, 2.4f, new(0, 0, 27.4f * 2.4f + (0.5f * 3f * 2.4f * 2.4f)) },

        // Full throttle at top speed: the push is all spent, the vehicle holds its speed, and the shells land
        // where it will be rather than some 7 m ahead of it.
        { new(0, 0, 200), new(0, 0, 0), 29.4f, 0.0025f, 0f, 2.4f, new(0, 0, 29.4f * 2.4f) },
        { new(0, 0, 200), new(0, 0, 0), 29.4f, 0.0025f, -1.5f, 2.4f, new(0, 0, 29.4f * 2.4f) },
    };

    [Theory]
    [MemberData(nameof(Predictions))]
    public void The_barrage_predicts_where_the_vehicle_will_be_when_its_shells_land(Vector3 origin, Vector3 vehicle, float speed, float acceleration, float gain, float flight, Vector3 expected)
    {
        // The method takes the flight time before the gain, while the data rows hold the gain
        // first. Both are floats, so swapping them would still compile.
        var landing = BarrageSpawner.PredictTarget(origin, vehicle, speed, acceleration, flight, gain);

        Assert.Equal(expected.X, landing.X, 3);
        Assert.Equal(expected.Y, landing.Y, 3);
        Assert.Equal(expected.Z, landing.Z, 3);
    }

    /// <summary>
    /// The step is the area's depth divided by the number of rows, and row i lies i + 1 steps from
    /// the near edge. From -10 to 10 with 4 rows the step is 5, so the first row is at -5 and the
    /// last at 10.
    /// </summary>
    [Theory]
    [InlineData(0f, 30f, 3, new[] { 10f, 20f, 30f })]
    [InlineData(0f, 20f, 2, new[] { 10f, 20f })]
    [InlineData(-10f, 10f, 4, new[] { -5f, 0f, 5f, 10f })]
    public void Pattern_rows_lie_one_step_apart_from_one_step_past_the_near_edge_to_the_far_edge(float minZ, float maxZ, int rows, float[] expected)
    {
        var area = Bounds.FromMinMax(new Vector3(-1, 0, minZ), new Vector3(1, 0, maxZ));

        Assert.Equal(expected, Enumerable.Range(0, rows).Select(i => LaneField.RowZ(area, rows, i)));
    }

    /// <summary>
    /// The span is 10, so curvature 1 lifts the apex by 5 and curvature 2 by 10. The offset moves
    /// only x, and z stays at the middle, 5.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, 0f, 5f)]
    [InlineData(2f, 1f, 2f, 5f)]
    [InlineData(-1f, 2f, -1f, 10f)]
    public void A_shell_s_arc_tops_out_above_the_middle_by_half_the_span_times_its_curvature_and_shifts_sideways(float offset, float curvature, float x, float y)
    {
        var apex = BarrageProjectile.Apex(Vector3.Zero, new Vector3(0, 0, 10), curvature, offset);

        Assert.Equal(new Vector3(x, y, 5f), apex);
    }

    [Fact]
    public void A_pattern_volley_lands_a_shell_on_every_lane_of_each_row_and_walks_the_patterns_in_order()
    {
        var barrage = Barrage(BarrageMode.Pattern);
        barrage.Patterns = new AttackPatternCollection([new AttackPattern([MineRows.XOX, MineRows.OXO]), new AttackPattern([MineRows.XXO])]);
        _rig.World.Step(0.01f);

        barrage.SetAttackActive(true);
        // Switching on an attack that is already on must not fire again, so the three shells of
        // one volley are all there is.
        barrage.SetAttackActive(true);
        _rig.World.Step(0.01f);

        // X marks a lane that gets a shell and O one that stays empty. The pattern's first row
        // goes to the near z of 15, its second to 30.
        Assert.Equal([new(-4, 0, 15), new(4, 0, 15), new(0, 0, 30)], barrage.Projectiles.Select(p => p.Target));
        Assert.Equal(1, barrage.AttackNumber);
        barrage.SetAttackActive(false);
        barrage.SetAttackActive(true);
        barrage.SetAttackActive(false);
        barrage.SetAttackActive(true);
        _rig.World.Step(0.01f);
        // Two more volleys have been fired. With two patterns the number goes 1, 0, 1 as it wraps
        // round.
        Assert.Equal(1, barrage.AttackNumber);
    }

    [Fact]
    public void Shells_reset_in_flight_go_back_to_the_pool_and_never_explode_in_the_next_race()
    {
        var barrage = Barrage(BarrageMode.Pattern);
        barrage.Patterns = new AttackPatternCollection([new AttackPattern([MineRows.XXX])]);
        _rig.World.Step(0.01f);
        barrage.SetAttackActive(true);
        _rig.Step(0.5f);
        // Copied because the reset empties the spawner's own list, and the shells are examined
        // after it.
        var shells = barrage.Projectiles.ToList();
        Assert.Equal(3, shells.Count);

        barrage.ResetAttack();
        // The flight takes 1 second and was cut at 0.5, so 3 more seconds would show any landing
        // that was still pending.
        _rig.Step(3f);

        Assert.All(shells, s => Assert.False(s.GameObject.ActiveSelf));
        Assert.All(shells, s => Assert.False(s.Bomb!.IsExploded));
        Assert.Empty(barrage.Projectiles);
        Assert.Empty(_rig.World.Scenes.FindAll<BarrageAim>());
    }

    [Fact]
    public void Landed_shells_leave_the_spawner_s_list_and_a_reset_never_takes_a_shell_another_spawner_launched_again()
    {
        var first = Barrage(BarrageMode.Pattern);
        var second = Barrage(BarrageMode.Pattern);
        // Both spawners draw from the same pool, so the shell the first one has finished with can
        // be launched again by the second.
        first.Patterns = second.Patterns = new AttackPatternCollection([new AttackPattern([MineRows.OXO])]);
        _rig.World.Step(0.01f);
        first.SetAttackActive(true);
        // Longer than the 1 second flight, and the bombs explode without delay, so the shell has
        // landed and left the first list.
        _rig.Step(1.5f);
        Assert.Empty(first.Projectiles);

        second.SetAttackActive(true);
        _rig.World.Step(0.01f);
        var reused = second.Projectiles.Single();
        first.ResetAttack();

        Assert.True(reused.GameObject.ActiveSelf);
        Assert.Same(second, reused.Owner);
    }

    [Fact]
    public void A_pattern_volley_paces_its_rows_and_a_reset_ends_it_before_its_last_row()
    {
        var barrage = Barrage(BarrageMode.Pattern);
        barrage.Patterns = new AttackPatternCollection([new AttackPattern([MineRows.XOX, MineRows.OXO, MineRows.XXX])]);
        barrage.BetweenRowSpawnDelay = 0.5f;
        // A long flight keeps the shells in the list, so its count shows how many rows have been
        // fired.
        barrage.FlyDuration = 5f;
        _rig.World.Step(0.01f);

        barrage.SetAttackActive(true);
        Assert.Equal(2, barrage.Projectiles.Count);
        _rig.Step(0.4f);
        Assert.Equal(2, barrage.Projectiles.Count);
        // Now at 0.6 seconds, past the second row at 0.5, which adds its single shell. The third
        // row is due at about 1 second, inside the step after the reset, where it must not appear.
        _rig.Step(0.2f);
        Assert.Equal(3, barrage.Projectiles.Count);
        Assert.Equal(1, barrage.VolleysUnderWay);

        barrage.ResetAttack();
        _rig.Step(1f);

        Assert.Empty(barrage.Projectiles);
        Assert.Equal(0, barrage.VolleysUnderWay);
    }

    [Fact]
    public void A_volley_that_fails_says_so_in_the_log_and_stops()
    {
        var barrage = Barrage(BarrageMode.Predict);
        // Objects from this template carry no BarrageProjectile, so the volley fails at its first
        // shell. Three shells were asked for, so the single log entry shows that the failure ended
        // the volley instead of repeating.
        barrage.ProjectilePrefab = new CodeTemplate("Not a shell", _ => { });
        barrage.ProjectilesPerSpawn = 3;
        barrage.MaxDelayPerShot = 0.1f;
        _rig.World.Step(0.01f);
        using var log = Log.Capture();

        barrage.SetAttackActive(true);
        _rig.Step(1f);

        Assert.Single(log.Entries, e => e.Level >= LogLevel.Error && e.Message.Contains("barrage volley", StringComparison.Ordinal));
        Assert.Equal(0, barrage.VolleysUnderWay);
    }

    [Fact]
    public void Mines_go_on_every_set_lane_of_the_authored_patterns_once_each_in_order_then_at_random()
    {
        var minefield = Minefield();
        var a = new AttackPattern([MineRows.XOO, MineRows.OOX]);
        var b = new AttackPattern([MineRows.OXO]);
        minefield.MinePatterns = new AttackPatternCollection([a, b]);

        minefield.SetAttackActive(true);

        Assert.Equal([new(-4, 0, 15), new(4, 0, 30)], minefield.PlacedLandmines.Select(m => m.Target));
        // The switch-on used the first pattern, so this call must give the second. After that the
        // choice is random, and 50 draws are plenty for both to turn up.
        Assert.Same(b, minefield.ChoosePattern());
        var later = Enumerable.Range(0, 50).Select(_ => minefield.ChoosePattern()).ToHashSet();
        Assert.Equal(2, later.Count);
    }

    [Fact]
    public void A_mine_reset_mid_throw_stops_where_it_was_and_leaves_nothing_on_the_track()
    {
        var minefield = Minefield();
        minefield.MinePatterns = new AttackPatternCollection([new AttackPattern([MineRows.OXO])]);
        minefield.SetAttackActive(true);
        var mine = minefield.PlacedLandmines.Single();
        _rig.Step(0.2f);

        minefield.ResetAttack();
        // Read after the reset, so the 2 seconds that follow must not move the mine at all.
        var where = mine.Transform.Position;
        _rig.Step(2f);

        Assert.False(mine.IsThrown);
        Assert.Equal(where, mine.Transform.Position);
        Assert.Empty(minefield.PlacedLandmines);
        Assert.Empty(_rig.World.Scenes.FindAll<BarrageAim>());
    }

    private static Template AimTemplate() => new CodeTemplate("Aim", go => go.AddComponent<BarrageAim>());

    /// <summary>
    /// Builds a spawner beyond the far end of the area, with a fixed random seed so that runs
    /// repeat. Each shell gets a bomb as its child, with no explosion delay, so it goes off as it
    /// lands. The caller still has to set patterns for the pattern mode.
    /// </summary>
    private BarrageSpawner Barrage(BarrageMode mode)
    {
        var aim = AimTemplate();
        var shell = new CodeTemplate("Shell", go =>
        {
            var projectile = go.AddComponent<BarrageProjectile>();
            projectile.AimPrefab = aim;
            projectile.Bomb = new GameObject("Bomb", go.Transform).AddComponent<VoxelBomb>();
            projectile.Bomb.ExplosionDelay = 0f;
        });
        var barrage = new GameObject("Barrage", _rig.Level.Transform).AddComponent<BarrageSpawner>();
        barrage.SetServices(_player, _pool);
        barrage.Mode = mode;
        barrage.ProjectilePrefab = shell;
        barrage.FlyDuration = 1f;
        barrage.Transform.Position = new Vector3(0, 10, 60);
        barrage.Random = new RandomSource(5);
        return barrage;
    }

    /// <summary>
    /// Works like the barrage helper, but hands over only the pool, because mines go by the area
    /// and the patterns and need no player.
    /// </summary>
    private MinefieldSpawner Minefield()
    {
        var aim = AimTemplate();
        var mineTemplate = new CodeTemplate("Mine", go =>
        {
            var mine = go.AddComponent<Landmine>();
            mine.AimPrefab = aim;
            mine.LandmineBomb = new GameObject("Bomb", go.Transform).AddComponent<VoxelBomb>();
        });
        var minefield = new GameObject("Minefield", _rig.Level.Transform).AddComponent<MinefieldSpawner>();
        minefield.SetPool(_pool);
        minefield.LandMinePrefab = mineTemplate;
        minefield.Transform.Position = new Vector3(0, 10, 60);
        minefield.Random = new RandomSource(5);
        return minefield;
    }
}
