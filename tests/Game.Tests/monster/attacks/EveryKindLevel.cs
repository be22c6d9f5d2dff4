using System.Numerics;
using Autofac;
using Engine.Animation;
using Engine.Content;
using Engine.Core;
using Engine.Mathematics;
using Engine.Physics;
using Halvrick;
using Halvrick.Inputs;
using Halvrick.Monster;
using Halvrick.Pooling;
using Halvrick.Vehicles;

namespace Game.Tests.Monster.Attacks;

/// <summary>
/// A level whose attack collection holds one attack of every kind, all multi attacks of one group so a
/// race selects the six together, each with its origin on the monster and projectiles from the pool. The
/// vehicle stands on the track inside the lane field with a receiver that records its hits.
/// </summary>
internal sealed class EveryKindLevel : IDisposable
{
    public const float BaseDamage = 10f;

    public EveryKindLevel()
    {
        Player = new PlayerVehicleController(PlayerInputs.FromResources(new Resources()).VehicleInputs);
        Rig = new AttackRig(bindings: b =>
        {
            b.RegisterInstance(Player);
            b.RegisterInstance(Pool);
        });
        var vehicle = new GameObject("Vehicle", world: Rig.World);
        vehicle.Transform.Position = new Vector3(0f, 0.5f, 10f);
        var body = vehicle.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        body.UseGravity = false;
        vehicle.AddComponent<BoxCollider>().Size = new Vector3(2f, 1f, 3f);
        VehicleHits = vehicle.AddComponent<HitRecorder>();
        Player.Vehicle = vehicle.AddComponent<VehicleController>();
        var area = new GameObject("Lanes", Rig.Level.Transform).AddComponent<AttackArea>();
        area.Area = Bounds.FromMinMax(new Vector3(-4f, 0f, 4f), new Vector3(4f, 0f, 24f));
        Animator = Rig.Monster.AddComponent<Animator>();
        var controller = new AnimatorController();
        controller.AddParameter("Clap", AnimatorParameterType.Trigger);
        controller.AddState("Idle");
        controller.DefaultState = "Idle";
        Animator.Controller = controller;
        Rig.Monster.Transform.Position = new Vector3(0f, 0f, 60f);
        foreach (var kind in Kinds)
        {
            var origin = Rig.Origin(kind, kind.ToString());
            origin.Transform.Position = new Vector3(0f, 8f, 60f);
        }
    }

    public static MonsterAttackType[] Kinds { get; } =
    [
        MonsterAttackType.DeathRay, MonsterAttackType.Fireball, MonsterAttackType.Barrage,
        MonsterAttackType.Clap, MonsterAttackType.Minefield, MonsterAttackType.Spike,
    ];

    public AttackRig Rig { get; }

    public PlayerVehicleController Player { get; }

    public PoolingSystem Pool { get; } = new();

    public Animator Animator { get; }

    public HitRecorder VehicleHits { get; }

    public World World => Rig.World;

    public static AttackCollection Collection()
    {
        var aim = new CodeTemplate("Aim", go => go.AddComponent<BarrageAim>());
        var shell = new CodeTemplate("Shell", go =>
        {
            var projectile = go.AddComponent<BarrageProjectile>();
            projectile.AimPrefab = aim;
            projectile.Bomb = new GameObject("Bomb", go.Transform).AddComponent<VoxelBomb>();
            projectile.Bomb.ExplosionDelay = 0f;
        });
        var mine = new CodeTemplate("Mine", go =>
        {
            var landmine = go.AddComponent<Landmine>();
            landmine.AimPrefab = aim;
            landmine.LandmineBomb = new GameObject("Bomb", go.Transform).AddComponent<VoxelBomb>();
        });
        var ball = new CodeTemplate("Ball", go =>
        {
            var fireBall = go.AddComponent<FireBall>();
            fireBall.Bomb = new GameObject("Bomb", go.Transform).AddComponent<VoxelBomb>();
            fireBall.LifeTimeSeconds = 1.5f;
        });
        var spike = new CodeTemplate("Spike", go =>
        {
            var s = go.AddComponent<Spike>();
            s.SpikeRoot = new GameObject("Body", go.Transform).Transform;
            s.AimObject = new GameObject("Mark", go.Transform);
        });
        var lanes = new AttackPatternCollection([new AttackPattern([MineRows.XOX, MineRows.OXO])]);
        AttackConfig[] configs =
        [
            Config<DeathRay>("Ray", r =>
            {
                r.RechargeTime = 0.2f;
                r.FireTime = 0.5f;
                r.StartDistance = 0f;
                r.RayTrackOffset = 0f;
            }),
            Config<FireBallsSpawner>("Balls", f =>
            {
                f.FireBallPrefab = ball;
                f.FireballSpeed = 40f;
            }),
            Config<BarrageSpawner>("Barrage", b =>
            {
                b.ProjectilePrefab = shell;
                b.Mode = BarrageMode.Predict;
                b.ProjectilesPerSpawn = 4;
                b.FlyDuration = 0.5f;
                b.MaxDelayPerShot = 0.02f;
            }),
            Config<ClapAttack>("Clap", c => c.AttackAnimationTriggers = ["Clap"]),
            Config<MinefieldSpawner>("Mines", m =>
            {
                m.LandMinePrefab = mine;
                m.MinePatterns = lanes;
            }),
            Config<SpikeSpawner>("Spikes", s =>
            {
                s.SpikePrefab = spike;
                s.Mode = SpikeAttackMode.Pattern;
                s.Patterns = lanes;
            }),
        ];
        return new AttackCollection(configs);
    }

    /// <summary>Loads the collection, starts and launches a race; the clap gets the monster's animator.</summary>
    public IReadOnlyList<BaseMonsterAttackSpawner> StartRace(AttackCollection collection)
    {
        Rig.Control.Load(Rig.Level, Rig.Monster, collection);
        foreach (var clap in Rig.Strategy.Spawners.OfType<ClapAttack>())
        {
            clap.SetAnimator(Animator);
        }

        Rig.Control.OnRaceStart();
        Rig.Control.OnRaceLaunch();
        World.Step(1f / 60f);
        return Rig.Control.AvailableAttacks;
    }

    public T Spawner<T>()
        where T : BaseMonsterAttackSpawner => Rig.Strategy.Spawners.OfType<T>().Single();

    public void Dispose() => Rig.Dispose();

    private static AttackConfig Config<T>(string name, Action<T> setup)
        where T : BaseMonsterAttackSpawner, new()
    {
        var config = AttackRig.Config(name, multi: true, setup: setup);
        config.Damage = new DamageConfig { HitDamage = BaseDamage };
        return config;
    }

    internal sealed class HitRecorder : Behaviour, IDamageReceiver
    {
        public List<DamageData> Hits { get; } = new(4096);

        public void ReceiveDamage(DamageData damage) => Hits.Add(damage);
    }
}
