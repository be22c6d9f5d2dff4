/*
 * Tests the death ray from its path arithmetic up to its hits on receivers, voxels and shields.
 * The constructor places a vehicle at the world's centre and a ray above and ahead of it, and
 * hands the ray its services and damage before a test switches it on. Shots advance only as the
 * world is stepped, so tests change the timings, call SetAttackActive and then step for a time or
 * until a condition holds. Hits are read from probe receivers that record what they are dealt.
 */
using System.Numerics;
using Engine.Content;
using Engine.Core;
using Engine.Physics;
using Game.Tests.Voxel;
using Halvrick;
using Halvrick.Core.Levels;
using Halvrick.Inputs;
using Halvrick.Monster;
using Halvrick.Remote;
using Halvrick.Vehicles;
using VoxelEngine;

namespace Game.Tests.Monster.Attacks;

public sealed class DeathRayTests : IDisposable
{
    /// <summary>
    /// Also the tolerance of the timing checks: a change of state shows at a frame boundary, so it
    /// can come up to one frame late.
    /// </summary>
    private const float Frame = 1f / 60f;

    private readonly AttackRig _rig = new();
    private readonly PlayerVehicleController _player;
    private readonly DeathRay _ray;
    private readonly ReceiverProbe _vehicleReceiver;

    public DeathRayTests()
    {
        var vehicle = new GameObject("Vehicle", world: _rig.World);
        _vehicleReceiver = vehicle.AddComponent<ReceiverProbe>();
        _player = new PlayerVehicleController(PlayerInputs.FromResources(new Resources()).VehicleInputs) { Vehicle = vehicle.AddComponent<VehicleController>() };
        var spawner = new GameObject("Death ray", _rig.Level.Transform);
        spawner.Transform.Position = new Vector3(0f, 6f, 20f);
        new GameObject("Laser", spawner.Transform).AddComponent<LaserLineRenderer>();
        _ray = spawner.AddComponent<DeathRay>();
        // These tests run the ray without a pool; only the authored ray below is given one.
        _ray.SetServices(_player, pool: null);
        _ray.SetDamageProvider(new AttackDamageDataProvider(new DamageConfig { HitDamage = 2f }, 1f));

        // A sweep of one point, the vehicle's centre, so every tick strikes what stands there.
        _ray.StartDistance = 0f;
        _ray.RayTrackOffset = 0f;
        // Fire and recharge times differ, so a test can tell which of the two it measured. Tests
        // that need a long unbroken shot override both.
        _ray.FireTime = 2f;
        _ray.RechargeTime = 3f;
    }

    public void Dispose() => _rig.Dispose();

    /// <summary>
    /// With the vehicle at z = 0, the sweep starts at 0 + 20 + 10 = 30 and ends at 0 − 10 = −10, a
    /// length of 40. Progress 0.25 gives 30 − 0.25 × 40 = 20, and values outside 0 to 1 are clamped
    /// to the ends. X and Y stay at the vehicle's.
    /// </summary>
    public static TheoryData<float, float> Sweep => new()
    {
        { -0.5f, 30f },
        { 0f, 30f },
        { 0.25f, 20f },
        { 1f, -10f },
        { 1.7f, -10f },
    };

    [Theory]
    [MemberData(nameof(Sweep))]
    public void A_shot_sweeps_from_beyond_the_vehicle_to_behind_it_and_holds_at_the_ends(float progress, float z)
    {
        var path = DeathRay.PlanSweep(new Vector3(1f, 2f, 0f), startDistance: 20f, trackOffset: 10f, new LockedRaySpeed());

        Assert.Equal(new Vector3(1f, 2f, z), path.MoveThrough(progress));
    }

    /// <summary>
    /// Columns are instant move, sweep speed, side speed, offset to the target and expected step,
    /// with a frame of 0.1 s. The sweep cap is 2 × 0.1 = 0.2, so 0.1 away moves 0.1 × 0.1 = 0.01
    /// and 5 away moves 5 × 0.2 = 1. The side cap is 1 × 0.1, so 4 away moves 0.4.
    /// </summary>
    public static TheoryData<bool, float, float, Vector3, Vector3> Locked => new()
    {
        // Along the sweep (−z): the step is the distance times min(distance, speed × dt).
        { false, 2f, 1f, new Vector3(0f, 0f, -0.1f), new Vector3(0f, 0f, -0.01f) },
        { false, 2f, 1f, new Vector3(0f, 0f, -5f), new Vector3(0f, 0f, -1f) },
        { true, 2f, 1f, new Vector3(0f, 0f, -5f), new Vector3(0f, 0f, -5f) },

        // Across it at the side speed, both parts at once.
        { false, 2f, 1f, new Vector3(4f, 0f, 0f), new Vector3(0.4f, 0f, 0f) },
        { false, 2f, 1f, new Vector3(3f, 0f, -0.1f), new Vector3(0.3f, 0f, -0.01f) },
        { false, 2f, 1f, Vector3.Zero, Vector3.Zero },
    };

    [Theory]
    [MemberData(nameof(Locked))]
    public void A_locked_ray_closes_on_its_target_by_distance_times_capped_speed(bool instant, float zSpeed, float sideSpeed, Vector3 toTarget, Vector3 expected)
    {
        // The two ends define the sweep direction, here −z, by which the offset is split into a
        // part along the sweep and a part across it.
        var path = new RayPath
        {
            StartPosition = new Vector3(0f, 0f, 10f),
            EndPosition = new Vector3(0f, 0f, -10f),
            LockedSpeedConfig = new LockedRaySpeed { InstantZMove = instant, ZSpeed = zSpeed, SideSpeed = sideSpeed },
        };
        // A start away from zero shows that the step depends on the offset and not on absolute
        // position.
        var last = new Vector3(1f, 1f, 1f);

        var moved = path.MoveTowardLocked(last, last + toTarget, deltaTime: 0.1f) - last;

        Assert.Equal(expected.X, moved.X, 4);
        Assert.Equal(expected.Y, moved.Y, 4);
        Assert.Equal(expected.Z, moved.Z, 4);
    }

    [Fact]
    public void It_fires_for_its_fire_time_recharges_and_a_switch_off_mid_shot_ends_the_shot_at_the_next_frame()
    {
        _ray.SetAttackActive(true);
        var start = StepUntil(() => _ray.IsShooting);
        // The first shot waits out a full recharge too. The extra 1e-3 absorbs rounding in the
        // summed frame times.
        Assert.InRange(start, 3f, 3f + Frame + 1e-3f);
        Assert.True(_ray.Laser!.IsEnabled);

        var end = StepUntil(() => !_ray.IsShooting);
        Assert.InRange(end - _ray.RayStartTime, 2f, 2f + Frame + 1e-3f);
        Assert.False(_ray.Laser.IsEnabled);
        var next = StepUntil(() => _ray.IsShooting);
        Assert.InRange(next - end, 3f, 3f + Frame + 1e-3f);

        _rig.Step(0.5f);
        _ray.SetAttackActive(false);
        _rig.World.Step(Frame);
        Assert.False(_ray.IsShooting);
        // The next recharge is counted from this cut and not from when the shot would have run its
        // 2 s.
        var cut = _ray.RayEndTime;
        _ray.SetAttackActive(true);
        var again = StepUntil(() => _ray.IsShooting);
        Assert.InRange(again - cut, 3f, 3f + Frame + 1e-3f);
    }

    [Fact]
    public void A_ray_switched_off_mid_shot_drops_its_beam_at_once_even_if_it_is_not_updated_again()
    {
        _ray.RechargeTime = 0f;
        _ray.SetAttackActive(true);
        StepUntil(() => _ray.IsShooting);

        _ray.SetAttackActive(false);
        // No step lies between the switch-off and these checks, so the beam has to drop within the
        // call itself.
        Assert.False(_ray.IsShooting);
        Assert.False(_ray.Laser!.IsEnabled);

        _ray.SetAttackActive(true);
        StepUntil(() => _ray.IsShooting);
        // Deactivating the object must end the shot as well, since an inactive object gets no
        // further update in which to do it.
        _ray.GameObject.SetActive(false);
        Assert.False(_ray.IsShooting);
        Assert.False(_ray.Laser.IsEnabled);
    }

    [Theory]
    [InlineData(1f / 30f)]
    [InlineData(1f / 60f)]
    [InlineData(1f / 240f)]
    public void A_receiver_in_the_ray_takes_one_hit_per_cooldown_whatever_the_frame_rate(float frame)
    {
        var target = new GameObject("Target", world: _rig.World);
        target.AddComponent<BoxCollider>().Size = new Vector3(2f, 2f, 2f);
        var receiver = target.AddComponent<ReceiverProbe>();
        _ray.RechargeTime = 0f;
        // No recharge and a 10 s shot keep the whole measured window inside one shot, so only the
        // hit cooldown limits the count.
        _ray.FireTime = 10f;
        _ray.SetAttackActive(true);

        _rig.Step(1.05f, frame);

        // Ten tenths of a second, give or take the frame the cooldown ends in.
        Assert.InRange(receiver.Hits.Count, 9, 11);
        Assert.All(receiver.Hits, h => Assert.Equal(2f, h.HitDamage));
        // Hitting a plain receiver does not lock the ray; the voxel test below shows what does.
        Assert.False(_ray.IsLocked);
    }

    [Fact]
    public void A_tick_that_strikes_only_bare_ground_starts_no_cooldown_so_the_next_frame_looks_again()
    {
        var ground = new GameObject("Road", world: _rig.World);
        // A collider with no receiver: the ray has something to strike but nobody to hurt.
        ground.AddComponent<BoxCollider>().Size = new Vector3(2f, 2f, 2f);
        _ray.RechargeTime = 0f;
        _ray.FireTime = 10f;
        _ray.SetAttackActive(true);
        // One step gets the shot under way before the baseline is read.
        _rig.World.Step(Frame);
        var before = _ray.TicksStarted;

        _rig.Step(10 * Frame);

        // Every frame strikes the road and none waits out a cooldown: a vehicle driving into the ray between two
        // frames is struck in the first of them.
        Assert.InRange(_ray.TicksStarted - before, 9, 11);
        Assert.False(_ray.IsLocked);
    }

    [Fact]
    public void Burnt_voxels_hurt_the_vehicle_and_lock_the_ray_but_a_shield_in_the_way_takes_the_hits_and_keeps_them_whole()
    {
        var cluster = Cluster();
        var shieldObject = new GameObject("Shield", _player.Vehicle!.Transform) { Layer = LevelLayers.ShieldLayer };
        var bubble = shieldObject.AddComponent<SphereCollider>();
        bubble.Radius = 4f;
        bubble.IsTrigger = true;
        var shield = shieldObject.AddComponent<ShieldProbe>();
        // Counted after the cluster has finished building, as the baseline for both the shielded
        // and the unshielded half.
        var solid = VoxelScene.SolidCount(cluster.VoxelsContainer.Data);
        _ray.RechargeTime = 0f;
        _ray.FireTime = 10f;
        _ray.SetAttackActive(true);

        _rig.Step(0.55f);

        Assert.Equal(solid, VoxelScene.SolidCount(cluster.VoxelsContainer.Data));
        // 0.55 s at one hit per tenth of a second gives five or so, with one to spare either way
        // for frame rounding.
        Assert.InRange(shield.Hits.Count, 4, 6);
        Assert.Empty(_vehicleReceiver.Hits);
        Assert.False(_ray.IsLocked);
        // The ray stops on the bubble's surface, one radius of 4 from the vehicle's centre, and so
        // never reaches the voxels.
        Assert.Equal(4f, Vector3.Distance(_ray.EndPoint, Vector3.Zero), 1);

        // The same shot goes on with the shield gone. The vehicle's receiver was empty until now,
        // so its count below covers this half alone.
        shieldObject.SetActive(false);
        _rig.Step(0.55f);

        Assert.True(VoxelScene.SolidCount(cluster.VoxelsContainer.Data) < solid);
        Assert.True(_ray.IsLocked);
        Assert.InRange(_vehicleReceiver.Hits.Count, 4, 6);
    }

    [Fact]
    public void The_authored_ray_loads_with_its_beam_and_burn_mark_and_draws_from_its_laser_to_where_it_strikes()
    {
        var resources = new Resources();
        DeathRayEffects.Register(resources);
        var template = resources.Load<Template>("monster/attacks/DeathRay");
        Assert.NotNull(template);
        var root = _rig.Instantiator.Instantiate(template!);
        root.Transform.Position = new Vector3(0f, 6f, 30f);
        var ray = root.GetComponent<DeathRay>()!;
        Assert.Equal(AttackSpawnerKind.DeathRay, ray.Kind);
        Assert.True(ray.RayCollisionMask.Contains(LevelLayers.ShieldLayer));
        Assert.True(ray.RayMoveCurve.Length >= 2);
        ray.SetServices(_player, new Halvrick.Pooling.PoolingSystem());
        ray.SetDamageProvider(new AttackDamageDataProvider(new DamageConfig { HitDamage = 1f }, 1f));
        ray.Random = new Engine.Mathematics.RandomSource(3);
        var target = new GameObject("Road", world: _rig.World);
        target.AddComponent<BoxCollider>().Size = new Vector3(40f, 1f, 80f);
        target.Transform.Position = new Vector3(0f, -1f, 0f);
        // The road is 1 thick and centred at y = −1, so its top is at −0.5, the height at which
        // the beam is expected to end.
        _player.Vehicle!.Transform.Position = new Vector3(0f, 0.5f, 0f);

        ray.SetAttackActive(true);
        StepUntil(() => ray.IsShooting);
        _rig.Step(0.3f);

        var laser = ray.Laser!;
        Assert.True(laser.IsEnabled);
        Assert.Equal(laser.Transform.Position, laser.Line!.GetPosition(0));
        Assert.Equal(ray.EndPoint, laser.Line.GetPosition(1));
        Assert.Equal(-0.5f, ray.EndPoint.Y, 2);
        Assert.NotNull(laser.HitEffect?.GetComponent<RayHitGlow>());
        // The burn mark sits 0.05 above the struck point.
        Assert.Equal(ray.EndPoint.Y + 0.05f, laser.HitEffect!.Transform.Position.Y, 2);
    }

    /// <summary>
    /// Builds a voxel block as a child of the vehicle and waits until its data is ready. The wait
    /// steps the world an unknown number of frames, so call this before switching the ray on and
    /// measure times relative to its return.
    /// </summary>
    private DestructableVoxels Cluster(string name = "Body", Vector3? local = null)
    {
        var cluster = VoxelScene.Cluster(_rig.World, 4, VoxelScene.Block(4, 4, 4), percents: 100f, name: name);
        cluster.Transform.SetParent(_player.Vehicle!.Transform, worldPositionStays: false);
        cluster.Transform.LocalPosition = local ?? new Vector3(-1.5f, -1.5f, -1.5f);
        // The cluster is built by a worker job: on a busy machine that takes a while in real time, however few
        // frames it spans.
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (!cluster.VoxelsContainer.IsInitialized && clock.Elapsed < TimeSpan.FromSeconds(20))
        {
            _rig.World.Step(Frame);
        }

        Assert.True(cluster.VoxelsContainer.IsInitialized);
        return cluster;
    }

    /// <summary>
    /// Steps until the condition holds and returns the world time then. It gives up after 2000
    /// frames, about 33 s of world time, and fails the test. The condition is tested before the
    /// first step, so one already true costs no frame.
    /// </summary>
    private float StepUntil(Func<bool> condition)
    {
        for (var i = 0; i < 2000 && !condition(); i++)
        {
            _rig.World.Step(Frame);
        }

        Assert.True(condition());
        return _rig.World.Time.TimeSinceStart;
    }

    private class ReceiverProbe : Behaviour, IDamageReceiver
    {
        public List<DamageData> Hits { get; } = [];

        public void ReceiveDamage(DamageData damage) => Hits.Add(damage);
    }

    /// <summary>
    /// Recording is inherited; the added interface alone is what marks this receiver as a shield.
    /// </summary>
    private sealed class ShieldProbe : ReceiverProbe, IShieldDamageReceiver
    {
    }
}
