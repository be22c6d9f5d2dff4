/*
 * Assembles a small vehicle from code for the wear tests, with fake voxel parts in place of real
 * ones. The constructor installs the records, creates the project container, describes the
 * template, and instantiates it with a container of its own that holds the entry, the tier, the
 * body and the parts. After one world step it looks up the components and the health that tests
 * read. Hit sends damage through the receiver, so a test takes the same path from damage to carve
 * as the vehicle does. Disposing the rig disposes the world.
 */
using System.Numerics;
using Autofac;
using Engine.Core;
using Engine.Di;
using Engine.Physics;
using Engine.Storage;
using Game.Tests.Vehicles.Health;
using Halvrick.PlayerDataSystem;
using Halvrick.Pooling;
using Halvrick.Vehicles;
using VoxelEngine.Effects;

namespace Game.Tests.Vehicles.Stages;

/// <summary>
/// A vehicle built the way the game builds one: a template copy with its own container holding the tier,
/// the catalogue entry, the body and the parts, and the health bindings. The template carries the damage
/// receiver and the wear visual; its cabin has a mesh of 1000 vertices, its wheel none.
/// </summary>
internal sealed class WearRig : IDisposable
{
    public WearRig(params float[] stageLevels)
    {
        World = new World();
        var records = PlayerDataProvider.Install(World, new InMemoryPreferenceStore(), [typeof(LevelsPlayerData), typeof(PlayerCarsData)]);
        // With 3 start health, a stage at 2.5 gets radius 0.25, and 1 percent of the cabin's 1000
        // vertices gives 12 carves a pass. The expected counts and radii in the tests rest on
        // these numbers.
        Config = new VehicleConfig
        {
            Id = "BigFoot",
            DestructionStages = new DestructionStagesCollection(stageLevels.Select(level => new DestructionStage { HealthLevel = level, Radius = level / 10f, Percent = 1f })),
            Tiers = [new VehicleTier { Health = new HealthConfig { StartHealth = 3f } }],
        };
        var project = ProjectContext.Create(World, [], b =>
        {
            b.BindInstance(records.GetPlayerDataByType<LevelsPlayerData>());
            b.BindInstance(records.GetPlayerDataByType<PlayerCarsData>());
            b.BindInstance(Pool);
        });

        var template = new CodeTemplate("BigFoot", root =>
        {
            // Without gravity the body does not fall during the step, so the cabin stays where its
            // carve centres are expected.
            root.AddComponent<Rigidbody>().UseGravity = false;
            root.AddComponent<VehicleDamageReceiver>();
            var cabin = new GameObject("Cabin", root.Transform);
            // The offset and the scale make local and world points differ, so a carve centre left
            // in local space would be noticed.
            cabin.Transform.LocalPosition = new Vector3(0f, 2f, 1f);
            cabin.Transform.LocalScale = new Vector3(0.1f);
            cabin.AddComponent<FakeVoxelPart>().GiveMesh(1000);
            new GameObject("Wheel", root.Transform).AddComponent<FakeVoxelPart>();
            root.AddComponent<VehicleUniformDestructionVisual>().DestructionEffectTemplate = Debris;
        });
        var vehicle = new InlineInstaller(b =>
        {
            b.BindInstance(Config);
            b.BindInstance(Config.Tiers[0]);
            b.BindComponentOnRoot<Rigidbody>().AsSelf();
            // The parts are found in the hierarchy and exposed by interface, so the meshless wheel
            // is bound too and has to be skipped by the wear itself.
            b.BindComponentsInHierarchy<FakeVoxelPart>(r => r.As<IVehicleVoxelPart>());
            b.BindVehicleHealth();
        });
        Context = project.Instantiator.InstantiateWithContext(template, null, [vehicle]);
        World.Step(1f / 60f);

        Root = Context.GameObject;
        Cabin = Root.Transform.Find("Cabin")!.GameObject.GetComponent<FakeVoxelPart>()!;
        Wheel = Root.Transform.Find("Wheel")!.GameObject.GetComponent<FakeVoxelPart>()!;
        Receiver = Root.GetComponent<VehicleDamageReceiver>()!;
        Visual = Root.GetComponent<VehicleUniformDestructionVisual>()!;
        Health = Context.Resolve<VehicleHealth>();
    }

    public World World { get; }

    /// <summary>
    /// Pool and Debris are property initialisers, which run before the constructor body, so the
    /// binding and template delegates can already use them.
    /// </summary>
    public PoolingSystem Pool { get; } = new();

    public Template Debris { get; } = VoxelDebrisTemplate.Create();

    public VehicleConfig Config { get; }

    public GameObjectContext Context { get; }

    public GameObject Root { get; }

    public FakeVoxelPart Cabin { get; }

    public FakeVoxelPart Wheel { get; }

    public VehicleDamageReceiver Receiver { get; }

    public VehicleUniformDestructionVisual Visual { get; }

    public VehicleHealth Health { get; }

    public void Hit(float damage = 1f) => Receiver.ReceiveDamage(new DamageData(damage));

    public void Dispose() => World.Dispose();
}
