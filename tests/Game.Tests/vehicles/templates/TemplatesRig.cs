/*
 * Sets up the shipped vehicles for tests that need real templates, physics and bindings. The
 * constructor creates the world, installs the records, loads the catalogue, registers a template
 * for its tiers, lays the ground and finally builds the project container. Spawn then asks the
 * container's factory for a vehicle and runs one frame. The same Resources object is used for
 * registering and is bound in the container, so both sides see the same templates. Haptics, audio
 * and remote settings are replaced by test doubles.
 */
using System.Numerics;
using Autofac;
using Engine;
using Engine.Backend;
using Engine.Backend.Headless;
using Engine.Content;
using Engine.Core;
using Engine.Di;
using Engine.Physics;
using Engine.Storage;
using Game.Tests.Foundation.Remote;
using Game.Tests.Vehicles.Assembly;
using Game.Tests.Vehicles.Feedback;
using Halvrick.Installers;
using Halvrick.PlayerDataSystem;
using Halvrick.Pooling;
using Halvrick.Remote;
using Halvrick.Sound;
using Halvrick.Vehicles;
using Halvrick.Vehicles.Templates;

namespace Game.Tests.Vehicles.Templates;

/// <summary>
/// The shipped catalogue with its tier templates registered, behind the real vehicles installer with an
/// in-memory store, over a flat static ground whose top is at height 0.
/// </summary>
internal sealed class TemplatesRig : IDisposable
{
    public TemplatesRig(IPlatform? platform = null)
    {
        World = EngineSetup.CreateWorld(platform ?? new HeadlessPlatform());
        var records = PlayerDataProvider.Install(World, new InMemoryPreferenceStore());
        Catalogue = VehiclesData.Load(Resources);
        // Registration has to come before the first Spawn, because the factory builds from these
        // templates; the returned count lets a test check that no tier was left out.
        Registered = VehicleTemplateCatalogue.Register(Resources, Catalogue);
        var moves = MoveConfigSet.Load(Resources);

        var ground = new GameObject("Ground", world: World);
        // The box is 1 high and centred at -0.5, which puts its top at 0.
        ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
        var box = ground.AddComponent<BoxCollider>();
        box.Size = new Vector3(400f, 1f, 400f);
        box.Material = new PhysicsMaterial(Friction: 0f);
        Ground = ground;

        Project = ProjectContext.Create(World, [new VehiclesInstaller(Catalogue, new UpgradesRestrictionsConfig(0), new CarVfxConfig(), defaultMoveConfig: moves.Default, flyingMoveConfig: moves.Flying)], b =>
        {
            b.BindInstance(Resources);
            b.RegisterInstance<IRemoteGameConfigProvider>(new RemoteGameConfigProvider(new FakeRemoteConfigSource()));
            b.RegisterType<RemoteDestructionsConfigurator>().AsSelf().SingleInstance();
            b.BindInstance(new RecordingHaptics()).As<IHapticsService>();
            b.BindInstance(new PoolingSystem());
            b.BindInstance(records.GetPlayerDataByType<LevelsPlayerData>());
            b.BindInstance(new RecordingAudio()).As<IAudioEngine>();
        });
    }

    public World World { get; }

    public Resources Resources { get; } = new();

    public VehiclesData Catalogue { get; }

    public int Registered { get; }

    public GameObject Ground { get; }

    public ProjectContext Project { get; }

    public GameVehicleFactory Factory => Project.Container.Resolve<GameVehicleFactory>();

    /// <summary>All tiers of the catalogue, as (entry id, tier index).</summary>
    public static TheoryData<string, int> Tiers()
    {
        // Theory data is gathered without a rig, so the catalogue is loaded afresh here and only
        // ids and indices are passed on; each test finds the entry again in its own catalogue.
        var data = new TheoryData<string, int>();
        foreach (var config in VehiclesData.Load(new Resources()).CarConfigs)
        {
            for (var i = 0; i < config.Tiers.Length; i++)
            {
                data.Add(config.Id, i);
            }
        }

        return data;
    }

    /// <summary>A vehicle of the entry and tier standing on the ground, its container's hooks run.</summary>
    public Vehicle Spawn(string id, int tier)
    {
        // Single throws when the id is missing or occurs twice, so a wrong id fails here and not
        // later in the test.
        var vehicle = Factory.Create(Catalogue.CarConfigs.Single(c => c.Id == id), tier);
        // Placed slightly above the ground, so the vehicle settles onto it instead of starting in
        // contact. Each spawn uses this same spot, so a second vehicle would overlap the first.
        vehicle.Position = new Vector3(0f, 0.05f, 0f);
        World.Frames(1, 0.02f);
        return vehicle;
    }

    public void Dispose() => World.Dispose();
}
