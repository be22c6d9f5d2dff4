/*
 * Gives the camera tests one world with a main camera, the authored vehicle cameras and a truck to
 * follow. The constructor wires things in dependency order: fakes and content, then the container,
 * the brain that needs its instantiator, and last the vehicle. Tests then change the manager's
 * state, the fakes or the triggers and call Live to see which camera wins. Disposing the rig
 * disposes the world.
 */
using System.Numerics;
using Autofac;
using Engine.Content;
using Engine.Core;
using Engine.Di;
using Engine.Rendering;
using Halvrick.Remote;
using Halvrick.Vehicles;

namespace Game.Tests.Vehicles.Cameras;

/// <summary>
/// A level's camera wiring on the authored content: the main camera with its brain and blend switcher, the
/// camera state, and the vehicle cameras made by the container from the authored set, hooks and all.
/// </summary>
internal sealed class CamerasRig : IDisposable
{
    public CamerasRig(bool bossLevel = false, string? oldCameras = null)
    {
        World = new World();
        // Property initializers run before the constructor body, so both fakes exist here. They
        // get their values before the container and the brain are built, so that anything reading
        // them during construction sees the test's choice.
        Remote.OldCameras = oldCameras;
        Watcher.IsCurrentBossLevel = bossLevel;
        var resources = new Resources();
        Template = VehicleCamerasContent.LoadCamerasTemplate(resources);
        RemoteCameras = VehicleCamerasContent.LoadRemoteCameraConfig(resources);
        var main = new GameObject("MainCamera");
        main.AddComponent<Camera>().IsMain = true;

        Project = ProjectContext.Create(World, [], b =>
        {
            b.BindInstance<IRemoteGameConfigProvider>(Remote);
            b.BindInstance<IBossLevelWatcher>(Watcher);
            b.BindInstance(RemoteCameras);
            b.RegisterType<VehicleCamerasManager>().AsSelf().SingleInstance();
            b.BindTemplateComponent<VehicleCameras>(Template).AsSelf().AsImplementedInterfaces().Eager();
        });
        Brain = MainCameraBrain.AddTo(main, resources, Project.Instantiator);
        // Kept by reference as the baseline for later comparisons, before a test flips the old
        // cameras toggle.
        DefaultBlends = Brain.CustomBlends!;
        Switcher = main.GetComponent<CameraBlendSwitcher>()!;
        Manager = Project.Container.Resolve<VehicleCamerasManager>();
        Cameras = Project.Container.Resolve<VehicleCameras>();
        Vehicle = new GameObject("Truck");
        Vehicle.Transform.Position = new Vector3(0f, 0f, 20f);
        Cameras.SetVehicle(Vehicle.Transform);
    }

    public World World { get; }

    public FakeRemoteConfig Remote { get; } = new();

    public FakeBossWatcher Watcher { get; } = new();

    public VehicleCamerasTemplate Template { get; }

    public RemoteCameraConfig RemoteCameras { get; }

    public CameraBlendSettings DefaultBlends { get; }

    public ProjectContext Project { get; }

    public CameraBrain Brain { get; }

    public CameraBlendSwitcher Switcher { get; }

    public VehicleCamerasManager Manager { get; }

    public VehicleCameras Cameras { get; }

    public GameObject Vehicle { get; }

    public VirtualCamera[] All => [Cameras.DefaultCamera!, Cameras.StartCamera!, Cameras.DeathCamera!];

    /// <summary>
    /// Read afresh at each use, in the order default, start, death: (0, 25, 0) means the start
    /// camera leads.
    /// </summary>
    public (int Default, int Start, int Death) Priorities =>
        (Cameras.DefaultCamera!.Priority, Cameras.StartCamera!.Priority, Cameras.DeathCamera!.Priority);

    /// <summary>The camera the brain shows after a frame.</summary>
    public VirtualCamera? Live()
    {
        // The brain is read after a step, so each call also moves the world on by a frame.
        World.Step(1f / 60f);
        return Brain.ActiveVirtualCamera;
    }

    /// <summary>
    /// Builds the trigger as a template and makes it through the project's instantiator, with its
    /// cameras as children that it finds by path.
    /// </summary>
    public SetCameraTrigger Trigger(string name, bool withAlt = false, bool reset = false)
    {
        var template = new CodeTemplate(name, root =>
        {
            var trigger = root.AddComponent<SetCameraTrigger>();
            trigger.ResetCamera = reset;
            trigger.VirtualCameraPath = "Camera";
            var own = new GameObject("Camera", root.Transform).AddComponent<VirtualCamera>();
            // A low priority keeps a newly made trigger from taking the view before
            // TrackCameraSwitch raises its camera.
            own.Priority = TrackCameraSwitch.LowPriority;
            if (withAlt)
            {
                var alt = new GameObject("AltCamera", root.Transform);
                // The alternative starts switched off, so the trigger has to turn it on when the
                // old cameras are chosen.
                alt.SetActive(false);
                alt.AddComponent<VirtualCamera>().Priority = TrackCameraSwitch.LowPriority;
                trigger.AltVirtualCameraPath = "AltCamera";
            }
        });
        return Project.Instantiator.Instantiate(template).GetComponent<SetCameraTrigger>()!;
    }

    public void Dispose() => World.Dispose();
}
