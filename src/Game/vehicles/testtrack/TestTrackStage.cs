using System.Numerics;
using Autofac;
using Engine.Audio;
using Engine.Content;
using Engine.Core;
using Engine.Di;
using Engine.Input;
using Engine.Mathematics;
using Engine.Physics;
using Engine.Rendering;
using Engine.Storage;
using Halvrick.Inputs;
using Halvrick.Installers;
using Halvrick.Kestrun;
using Halvrick.PlayerDataSystem;
using Halvrick.Pooling;
using Halvrick.Remote;
using Halvrick.Sound;
using Halvrick.Vehicles.Templates;
using VoxelEngine;
using VoxelEngine.Effects;

namespace Halvrick.Vehicles.TestTrack;

/// <summary>
/// Everything a player needs to drive the test track before real levels exist: the track with its brick
/// walls, a catalogue vehicle built by the game's vehicle factory on the start line, armed against the
/// walls and throwing their debris, the main camera led by the vehicle cameras, the sun, the sky and the
/// fog, and the player's hands on the vehicle (W or a mouse press accelerates, A and D steer). Built into
/// a world of its own, whose container is made here; the player's records live in memory only.
/// </summary>
/// <remarks>
/// The catalogue's templates carry no track-spline provider yet (the levels will give them theirs), so
/// the vehicle here drives free of the pull towards the line.
/// </remarks>
public sealed class TestTrackStage
{
    /// <summary>Below this height the truck has left the track for good and goes back to the start.</summary>
    public const float FallHeight = -25f;

    private static readonly ColorF SkyTop = new(0.26f, 0.5f, 0.88f);
    private static readonly ColorF SkyHorizon = new(0.78f, 0.87f, 0.96f);
    private static readonly Color32 Grass = new(96, 150, 74);

    /// <summary>The monster truck every new player starts with.</summary>
    public const string DefaultVehicleId = "BigFoot";

    private readonly VehicleConfig _vehicleConfig;
    private readonly int _tier;
    private readonly (Vector3 Min, Vector3 Max) _bounds;

    private TestTrackStage(World world, TestTrack track, VehicleConfig vehicleConfig, int tier, (Vector3 Min, Vector3 Max) bounds, PoolingSystem pool, Template debris, ProjectContext project, Camera mainCamera)
    {
        World = world;
        _vehicleConfig = vehicleConfig;
        _tier = tier;
        _bounds = bounds;
        Track = track;
        Pool = pool;
        Debris = debris;
        Project = project;
        MainCamera = mainCamera;
    }

    public World World { get; }

    public TestTrack Track { get; }

    /// <summary>The vehicle on the track now; a new one after each <see cref="Reset"/>.</summary>
    public Vehicle Vehicle { get; private set; } = null!;

    /// <summary>The vehicle's overall box, wheels included, in its own space; its origin is its ground point.</summary>
    public (Vector3 Min, Vector3 Max) VehicleBounds => _bounds;

    /// <summary>The driving component of <see cref="Vehicle"/>.</summary>
    public VehicleController Truck => Vehicle.VehicleController;

    public VoxelsDestructionCollider Destruction => Vehicle.VoxelsDestructionCollider;

    public IReadOnlyList<DestructableVoxels> Walls => Track.Walls;

    /// <summary>The pool the walls' debris comes from.</summary>
    public PoolingSystem Pool { get; }

    public Template Debris { get; }

    public ProjectContext Project { get; }

    public Camera MainCamera { get; }

    public VehicleCameras Cameras => Project.Container.Resolve<VehicleCameras>();

    public VehicleCamerasManager CameraState => Project.Container.Resolve<VehicleCamerasManager>();

    /// <summary>The player's controller of the truck; reading the keys only while enabled.</summary>
    public PlayerVehicleController Player => Project.Container.Resolve<PlayerVehicleController>();

    /// <summary>True once every wall has its mesh and its collider: before that a truck would drive through air where a wall will stand.</summary>
    public bool IsReady => Walls.All(w => w.IsInitialized && w.VoxelsContainer.IsInitialized && w.VoxelsContainer.MeshFilter.SharedMesh is not null
        && w.GetComponent<CompoundBoxCollider>() is { BoxCount: > 0 });

    /// <summary>
    /// Builds the stage in <paramref name="world"/>, which must not have a container yet, with tier
    /// <paramref name="tier"/> of the catalogue entry <paramref name="vehicleId"/>. With
    /// <paramref name="playerInput"/> the keys and the mouse drive the vehicle from the first frame;
    /// without it the caller drives it through <see cref="VehicleController.UpdateInputs"/>.
    /// </summary>
    /// <exception cref="ArgumentException">The catalogue has no such entry or tier.</exception>
    public static TestTrackStage Build(World world, Resources resources, bool playerInput = true, string vehicleId = DefaultVehicleId, int tier = 0)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(resources);
        var vehicles = VehiclesInstaller.FromContent(resources);
        LightTheScene(world);
        var track = TestTrack.Build(world);
        track.AddStandardWalls();
        LayGrass(world, track);

        var pool = new PoolingSystem();
        var debris = VoxelDebrisTemplate.Create("Wall debris");
        var inputs = PlayerInputs.FromResources(resources);
        var camerasTemplate = VehicleCamerasContent.LoadCamerasTemplate(resources);
        var remoteCameras = VehicleCamerasContent.LoadRemoteCameraConfig(resources);
        var records = PlayerDataProvider.Install(world, new InMemoryPreferenceStore());
        var project = ProjectContext.Create(world, [vehicles], b =>
        {
            b.BindInstance(resources);
            b.BindInstance(pool);
            b.BindInstance(records);
            b.BindInstance(records.GetPlayerDataByType<LevelsPlayerData>());
            b.RegisterInstance<IRemoteGameConfigProvider>(new RemoteGameConfigProvider(new UndeliveredRemoteConfig()));
            b.RegisterType<RemoteDestructionsConfigurator>().AsSelf().SingleInstance();
            b.RegisterType<NoDeviceHaptics>().As<IHapticsService>().SingleInstance();
            b.Register(c =>
            {
                var engine = SoundEngine.Of(c.Resolve<World>());
                GameSoundBanks.LoadInto(engine, Path.Combine(resources.ContentRoot, "sound"));
                return new SoundEngineAudio(engine);
            }).As<IAudioEngine>().SingleInstance();
            b.BindInstance(remoteCameras);
            b.RegisterType<VehicleCamerasManager>().AsSelf().SingleInstance();
            b.BindTemplateComponent<VehicleCameras>(camerasTemplate).AsSelf().AsImplementedInterfaces().Eager();
            b.BindInstance(inputs).AsSelf();
            b.Register(_ => inputs.VehicleInputs).AsSelf().SingleInstance();
            b.RegisterType<PlayerVehicleController>().AsImplementedInterfaces().AsSelf().SingleInstance().Eager();
        });

        var mainCamera = new GameObject("Main Camera", world: world) { Tag = Camera.MainCameraTag };
        var camera = mainCamera.AddComponent<Camera>();
        camera.IsMain = true;
        camera.FarClipPlane = 400f;
        MainCameraBrain.AddTo(mainCamera, resources, project.Instantiator);

        // The entry as the container holds it: remote settings may have tuned it.
        var config = project.Container.Resolve<VehiclesData>().CarConfigs.FirstOrDefault(c => c.Id == vehicleId)
            ?? throw new ArgumentException($"The catalogue has no vehicle \"{vehicleId}\".", nameof(vehicleId));
        if (tier < 0 || tier >= config.Tiers.Length)
        {
            throw new ArgumentException($"\"{vehicleId}\" has no tier {tier}.", nameof(tier));
        }

        var model = VehicleTemplateCatalogue.LoadModel(resources, config.Tiers[tier].Template?.Path ?? string.Empty)
            ?? throw new ArgumentException($"Tier {tier} of \"{vehicleId}\" has no model to build.", nameof(tier));
        var bounds = (VehicleModel.Vec(model.BoundsMin), VehicleModel.Vec(model.BoundsMax));
        var stage = new TestTrackStage(world, track, config, tier, bounds, pool, debris, project, camera);
        inputs.Enable(InputSystem.Of(world));
        stage.Vehicle = stage.SpawnVehicle();
        if (playerInput)
        {
            stage.Player.Enable();
        }

        return stage;
    }

    /// <summary>
    /// A new vehicle on the start line and every wall standing whole again. The old vehicle goes as a
    /// level replaces its vehicle: disposed, with whatever it was in the middle of, rather than teleported
    /// with its contacts and its readings of the wall it was ploughing.
    /// </summary>
    public void Reset()
    {
        foreach (var wall in Walls)
        {
            wall.Recover();
        }

        Vehicle.Dispose();
        Vehicle = SpawnVehicle();
    }

    /// <summary>Once a frame from the caller's loop: a truck that fell off the world starts over.</summary>
    public void Watch()
    {
        if (Truck.IsAlive && Truck.Transform.Position.Y < FallHeight)
        {
            Log.Info("The vehicle fell off the test track; back to the start");
            Reset();
        }
    }

    /// <summary>A vehicle from the factory on the start line, armed against the walls, that the cameras follow and the player's hands drive.</summary>
    private Vehicle SpawnVehicle()
    {
        var vehicle = Project.Container.Resolve<GameVehicleFactory>().Create(_vehicleConfig, _tier);
        vehicle.Position = Track.StartGround;
        vehicle.Rotation = Track.StartRotation;
        WallPlough.Arm(vehicle.VoxelsDestructionCollider, _bounds.Min, _bounds.Max, Pool, Debris);

        Cameras.SetVehicle(vehicle.VehicleController.Transform);
        Player.Vehicle = vehicle.VehicleController;
        return vehicle;
    }

    private static void LightTheScene(World world)
    {
        var settings = RenderModule.Of(world).Settings;
        settings.SkyTopColor = SkyTop;
        settings.SkyHorizonColor = SkyHorizon;
        settings.AmbientMode = AmbientMode.Trilight;
        settings.AmbientSkyColor = new ColorF(0.55f, 0.6f, 0.7f);
        settings.AmbientEquatorColor = new ColorF(0.45f, 0.47f, 0.5f);
        settings.AmbientGroundColor = new ColorF(0.28f, 0.26f, 0.22f);
        settings.Fog = true;
        settings.FogMode = FogMode.Linear;
        settings.FogColor = SkyHorizon;
        settings.FogStartDistance = 60f;
        settings.FogEndDistance = 260f;

        var sun = new GameObject("Sun", world: world);
        sun.Transform.EulerAngles = new Vector3(50f, -35f, 0f);
        var light = sun.AddComponent<Light>();
        light.Intensity = 0.95f;
    }

    /// <summary>A field under the whole track, below the road, so the road does not float in the sky; it catches nothing.</summary>
    private static void LayGrass(World world, TestTrack track)
    {
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var point in TestTrack.Points)
        {
            min = Vector3.Min(min, point.Position);
            max = Vector3.Max(max, point.Position);
        }

        var margin = new Vector3(120f, 0f, 120f);
        var size = (max - min) + (2f * margin);
        var field = new GameObject("Grass", track.Root.Transform, world);
        field.Transform.Position = new Vector3((min.X + max.X) * 0.5f, -1.5f, (min.Z + max.Z) * 0.5f);
        field.AddComponent<MeshFilter>().Mesh = ColoredBox.Create(new Vector3(size.X, 1f, size.Z), Grass, "Grass");
        field.AddComponent<MeshRenderer>().Material = new Material(Shader.Lit, "Grass");
    }
}
