using System.Numerics;
using Autofac;
using Engine.Animation;
using Engine.Content;
using Engine.Core;
using Engine.Mathematics;
using Engine.Physics;
using Game.Testing;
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
        controller.AddParameter(EveryAttackKind.ClapTrigger, AnimatorParameterType.Trigger);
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

    public static MonsterAttackType[] Kinds => EveryAttackKind.Kinds;

    public AttackRig Rig { get; }

    public PlayerVehicleController Player { get; }

    public PoolingSystem Pool { get; } = new();

    public Animator Animator { get; }

    public HitRecorder VehicleHits { get; }

    public World World => Rig.World;

    public static AttackCollection Collection() => EveryAttackKind.Collection(BaseDamage);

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

    internal sealed class HitRecorder : Behaviour, IDamageReceiver
    {
        public List<DamageData> Hits { get; } = new(4096);

        public void ReceiveDamage(DamageData damage) => Hits.Add(damage);
    }
}
