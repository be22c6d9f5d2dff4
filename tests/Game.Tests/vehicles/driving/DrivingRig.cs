using System.Numerics;
using Engine.Animation;
using Engine.Core;
using Engine.Physics;
using Engine.Splines;
using Halvrick.Vehicles;

namespace Game.Tests.Vehicles.Driving;

/// <summary>
/// A driving component on a bare vehicle object whose body is a recording stand-in, over a flat static
/// ground (or none), with round tuning numbers and flat curves so each force of a step is easy to tell.
/// </summary>
internal sealed class DrivingRig : IDisposable
{
    public const float Dt = 0.02f;

    public static readonly Vector3 RayPointLocal = new(0f, -0.5f, 0f);
    public static readonly Vector3 FrictionPointLocal = new(0f, -0.5f, 0.2f);
    public static readonly Vector3 CentreLocal = new(0f, -0.6f, 0.1f);

    public DrivingRig(bool grounded = true, MoveConfig? config = null, Vector3? at = null, Quaternion? rotation = null, TrackSpline? track = null, int flyingControl = 1)
    {
        World = new World();
        if (grounded)
        {
            // Its top is 0.5 below the ray's origin, well within the ray's 0.8.
            var ground = new GameObject("Ground", world: World);
            ground.Transform.Position = (at ?? Vector3.Zero) + new Vector3(0f, -1.5f, 0f);
            ground.AddComponent<BoxCollider>().Size = new Vector3(400f, 1f, 400f);
        }

        SplineContainer? spline = null;
        if (track is not null)
        {
            spline = new GameObject("Track", world: World).AddComponent<SplineContainer>();
            spline.Spline = track;
        }

        Remote = new FlagRemoteConfig(flyingControl);
        VehicleController? controller = null;
        Transform? root = null;
        var template = new CodeTemplate("Vehicle", go =>
        {
            root = go.Transform;
            go.AddComponent<FixedSplineProvider>().Spline = spline;
            controller = go.AddComponent<VehicleController>();
            controller.SetMoveConfig(config ?? Config());
            controller.GroundCheckRayPoint = Child(go, "Ray", RayPointLocal);
            controller.FrictionPoint = Child(go, "Friction", FrictionPointLocal);
            controller.CentreOfMass = Child(go, "Centre", CentreLocal);
        });
        template.Instantiate(null, go => go.Transform.SetPositionAndRotation(at ?? Vector3.Zero, rotation ?? Quaternion.Identity), World);
        Controller = controller!;
        Controller.Construct(Remote);
        Body = new RecordingVehicleBody(root!);
        Controller.UseBody(Body);
    }

    public World World { get; }

    public VehicleController Controller { get; }

    public RecordingVehicleBody Body { get; }

    public FlagRemoteConfig Remote { get; }

    public Transform Transform => Controller.Transform;

    /// <summary>Round numbers: per step of 0.02 s the throttle gives 20, the steering 10, the brake 6 and the side friction 40.</summary>
    public static MoveConfig Config(bool autoBrake = false, float airControlTime = 1f) => new()
    {
        RotationCorrectionCurve = AnimationCurve.Linear(-1f, 0f, 1f, 1f),
        CorrectionDirectionMultiplier = 10f,
        CorrectionPositionMultiplier = 10f,
        Speed = 1000f,
        Turn = 500f,
        Brake = 300f,
        Friction = 2000f,
        DragAmount = 4f,
        AutoBrake = autoBrake,
        AirControlTime = airControlTime,
        AirControlForce = new Vector2(3f, 2f),
        UpMul = 30f,
        DownMul = 20f,
        FlyXForce = 5f,
        AngleLimit = 30f,
        MaxFlyingSpeed = 50f,
        WallOffset = 1f,
        WallWidth = 2f,
        CorrectionForce = 10f,
    };

    public void Step() => Controller.PhysicsStep(Dt);

    /// <summary>Starts a flight with one airborne step of an armed vehicle, then forgets what that step did.</summary>
    public void StartFlight()
    {
        Controller.SetFlyingModeEnabled(true);
        Step();
        Body.Calls.Clear();
    }

    public void Dispose() => World.Dispose();

    private static Transform Child(GameObject root, string name, Vector3 local)
    {
        var child = new GameObject(name, root.Transform, root.World);
        child.Transform.LocalPosition = local;
        return child.Transform;
    }
}
