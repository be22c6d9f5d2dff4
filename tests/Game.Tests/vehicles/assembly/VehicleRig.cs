using System.Numerics;
using Autofac;
using Engine;
using Engine.Backend.Headless;
using Engine.Content;
using Engine.Core;
using Engine.Di;
using Engine.Physics;
using Engine.Storage;
using Game.Tests.Foundation.Remote;
using Game.Tests.Vehicles.Driving;
using Game.Tests.Vehicles.Feedback;
using Game.Tests.Vehicles.Service;
using Halvrick.Installers;
using Halvrick.Kestrun;
using Halvrick.PlayerDataSystem;
using Halvrick.Pooling;
using Halvrick.Remote;
using Halvrick.Sound;
using Halvrick.Vehicles;

namespace Game.Tests.Vehicles.Assembly;

/// <summary>
/// A root container with the vehicles installer over a small catalogue whose tiers copy a test vehicle:
/// a box body with the driving component, the destruction collider, the sound component and one voxel
/// part on a child object (switched off, as a wreck piece may be). The driving component of a spawned
/// vehicle drives a recording stand-in, so a test sets the speed it reads.
/// </summary>
internal sealed class VehicleRig : IDisposable
{
    public const string TemplatePath = "vehicles/test/tier";

    public VehicleRig(Action<GameObject>? addToRoot = null, CarVfxConfig? vfx = null)
    {
        World = EngineSetup.CreateWorld(new HeadlessPlatform());
        var records = PlayerDataProvider.Install(World, new InMemoryPreferenceStore());
        Catalogue = TestCatalogue.Create();
        foreach (var config in Catalogue.CarConfigs)
        {
            for (var i = 0; i < config.Tiers.Length; i++)
            {
                config.Tiers[i].Template = new ResourceTemplate { Path = TemplatePath + i };
            }
        }

        for (var i = 0; i < 3; i++)
        {
            var tier = i;
            Resources.Register(TemplatePath + i, new CodeTemplate($"TestVehicle{tier}", root => BuildVehicle(root, tier, addToRoot)));
        }

        Project = ProjectContext.Create(World, [new VehiclesInstaller(Catalogue, new UpgradesRestrictionsConfig(0), vfx ?? new CarVfxConfig(), cameraShakerConfig: Shaker, defaultMoveConfig: DefaultMove, flyingMoveConfig: FlyingMove)], b =>
        {
            b.BindInstance(Resources);
            b.RegisterInstance<IRemoteGameConfigProvider>(new RemoteGameConfigProvider(Remote));
            b.RegisterType<RemoteDestructionsConfigurator>().AsSelf().SingleInstance();
            b.BindInstance(Haptics).As<IHapticsService>();
            b.BindInstance(Pool);
            b.BindInstance(records.GetPlayerDataByType<LevelsPlayerData>());
            b.BindInstance(Audio).As<IAudioEngine>();
        });
    }

    public World World { get; }

    public Resources Resources { get; } = new();

    public FakeRemoteConfigSource Remote { get; } = new();

    public RecordingHaptics Haptics { get; } = new();

    public PoolingSystem Pool { get; } = new();

    public RecordingAudio Audio { get; } = new();

    public MoveConfig DefaultMove { get; } = new() { Speed = 1000f };

    public MoveConfig FlyingMove { get; } = new() { Speed = 3000f };

    public VehicleCameraShakerConfig Shaker { get; } = new() { PenetrationShakeMinSpeed = 6f, UseImpactDirection = true, DefaultVelocity = new Vector3(0f, -2f, 0f) };

    public VehiclesData Catalogue { get; }

    public ProjectContext Project { get; }

    public GameVehicleFactory Factory => Project.Container.Resolve<GameVehicleFactory>();

    /// <summary>A vehicle of the catalogue's first entry, started (its container's hooks have run).</summary>
    public Vehicle Spawn(int tier = 0)
    {
        var vehicle = Factory.Create(Catalogue.CarConfigs[0], tier);
        vehicle.VehicleController.UseBody(new RecordingVehicleBody(vehicle.VehicleController.Transform));
        World.Frames(1, 0.02f);
        return vehicle;
    }

    public void Dispose() => World.Dispose();

    private static void BuildVehicle(GameObject root, int tier, Action<GameObject>? addToRoot)
    {
        root.Transform.Position = new Vector3(0f, 0.5f + tier, 0f);
        root.AddComponent<BoxCollider>().Size = Vector3.One;
        root.AddComponent<Rigidbody>().UseGravity = false;
        root.AddComponent<VehicleController>();
        root.AddComponent<VoxelsDestructionCollider>();
        root.AddComponent<VehicleSounds>();
        var part = new GameObject("Part", root.Transform);
        part.AddComponent<FakeCluster>();
        part.SetActive(false);
        addToRoot?.Invoke(root);
    }
}
