using System.Numerics;
using Autofac;
using Engine.Content;
using Engine.Core;
using Engine.Di;
using Engine.Input;
using Engine.Mathematics;
using Engine.Physics;
using Engine.Rendering;
using Halvrick.Inputs;
using Halvrick.Kestrun;
using Halvrick.Pooling;
using VoxelEngine;
using VoxelEngine.Effects;

namespace Halvrick.Vehicles.TestTrack;

/// <summary>
/// Everything a player needs to drive the test track before real levels exist: the track with its brick
/// walls, the truck on the start line with its debris and its ploughing shake, the main camera led by
/// the vehicle cameras, the sun, the sky and the fog, and the player's hands on the truck (W or a mouse
/// press accelerates, A and D steer). Built into a world of its own; the world's container is made here.
/// </summary>
public sealed class TestTrackStage
{
    /// <summary>Below this height the truck has left the track for good and goes back to the start.</summary>
    public const float FallHeight = -25f;

    private static readonly ColorF SkyTop = new(0.26f, 0.5f, 0.88f);
    private static readonly ColorF SkyHorizon = new(0.78f, 0.87f, 0.96f);
    private static readonly Color32 Grass = new(96, 150, 74);

    private readonly Resources _resources;
    private readonly VehicleCameraShakerConfig _shaker;

    private TestTrackStage(World world, Resources resources, TestTrack track, PoolingSystem pool, Template debris, ProjectContext project, Camera mainCamera)
    {
        World = world;
        _resources = resources;
        _shaker = VehicleCamerasContent.LoadShaker(resources);
        Track = track;
        Pool = pool;
        Debris = debris;
        Project = project;
        MainCamera = mainCamera;
    }

    public World World { get; }

    public TestTrack Track { get; }

    /// <summary>The truck on the track now; a new one after each <see cref="Reset"/>.</summary>
    public VehicleController Truck { get; private set; } = null!;

    public VoxelsDestructionCollider Destruction => Truck.GetComponent<VoxelsDestructionCollider>()!;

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
    /// Builds the stage in <paramref name="world"/>, which must not have a container yet. With
    /// <paramref name="playerInput"/> the keys and the mouse drive the truck from the first frame;
    /// without it the caller drives it through <see cref="VehicleController.UpdateInputs"/>.
    /// </summary>
    public static TestTrackStage Build(World world, Resources resources, bool playerInput = true)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(resources);
        LightTheScene(world);
        var track = TestTrack.Build(world);
        track.AddStandardWalls();
        LayGrass(world, track);

        var pool = new PoolingSystem();
        var debris = VoxelDebrisTemplate.Create("Wall debris");
        var inputs = PlayerInputs.FromResources(resources);
        var camerasTemplate = VehicleCamerasContent.LoadCamerasTemplate(resources);
        var remoteCameras = VehicleCamerasContent.LoadRemoteCameraConfig(resources);
        var project = ProjectContext.Create(world, [], b =>
        {
            b.BindInstance(resources);
            b.BindInstance(pool);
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

        var stage = new TestTrackStage(world, resources, track, pool, debris, project, camera);
        inputs.Enable(InputSystem.Of(world));
        stage.Truck = stage.SpawnTruck();
        if (playerInput)
        {
            stage.Player.Enable();
        }

        return stage;
    }

    /// <summary>
    /// A new truck on the start line and every wall standing whole again. The old truck goes as a level
    /// replaces its vehicle: destroyed, with whatever it was in the middle of, rather than teleported
    /// with its contacts and readings of the wall it was ploughing.
    /// </summary>
    public void Reset()
    {
        foreach (var wall in Walls)
        {
            wall.Recover();
        }

        if (Truck.IsAlive)
        {
            GameObject.Destroy(Truck.GameObject);
        }

        Truck = SpawnTruck();
    }

    /// <summary>Once a frame from the caller's loop: a truck that fell off the world starts over.</summary>
    public void Watch()
    {
        if (Truck.IsAlive && Truck.Transform.Position.Y < FallHeight)
        {
            Log.Info("The truck fell off the test track; back to the start");
            Reset();
        }
    }

    /// <summary>A truck on the start line that the cameras follow and the player's hands drive.</summary>
    private VehicleController SpawnTruck()
    {
        var truck = Track.PlaceTruck(_resources, debrisPool: Pool, debrisTemplate: Debris);
        truck.GameObject.AddComponent<VehicleImpulseSource>().CopyFrom(_shaker);
        Cameras.SetVehicle(truck.Transform);
        Player.Vehicle = truck;
        return truck;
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
