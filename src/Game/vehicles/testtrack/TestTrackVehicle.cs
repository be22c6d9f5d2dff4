using System.Numerics;
using Engine.Core;
using Engine.Mathematics;
using Engine.Physics;
using Engine.Rendering;
using Engine.Splines;
using Halvrick.Kestrun;
using Halvrick.Pooling;

namespace Halvrick.Vehicles.TestTrack;

/// <summary>
/// A stand-in monster truck for the test track: one box body with the driving model, heavy gravity,
/// four chunky wheels that spin and steer, and the destruction collider that ploughs it through voxel
/// walls. Real vehicles come from their templates; this one only has to drive and smash like them.
/// </summary>
public static class TestTrackVehicle
{
    /// <summary>The truck's overall box, wheels included: it rests on the road with its wheels' bottoms.</summary>
    public static readonly Vector3 BodySize = new(2.6f, 1.5f, 4.2f);

    public const float WheelRadius = 0.65f;

    public const float Mass = 1200f;

    public static readonly Color32 Paint = new(236, 160, 28);

    private static readonly Color32 Trim = new(40, 40, 48);
    private static readonly Color32 Tyre = new(28, 28, 30);
    private static readonly Color32 Glass = new(120, 190, 230);

    /// <summary>
    /// Builds the truck at a place. Without <paramref name="spline"/> it drives free of any track pull.
    /// It carves and ploughs through the clusters on the layers of <paramref name="smash"/> (none by
    /// default), throwing their debris from <paramref name="debrisPool"/> when one is given.
    /// </summary>
    public static VehicleController Create(
        MoveConfig config,
        DrivingCurves curves,
        SplineContainer? spline,
        Vector3 position,
        Quaternion rotation,
        World? world = null,
        LayerMask smash = default,
        PoolingSystem? debrisPool = null,
        Template? debrisTemplate = null)
    {
        ArgumentNullException.ThrowIfNull(config);
        ArgumentNullException.ThrowIfNull(curves);
        world ??= World.Current;
        VehicleController? controller = null;
        var template = new CodeTemplate("Test truck", root =>
        {
            controller = Assemble(root, config, curves, spline);
            AddDestruction(root, smash, debrisPool, debrisTemplate);
        });
        var made = template.Instantiate(null, go => go.Transform.SetPositionAndRotation(position, rotation), world);
        return controller ?? made.GetComponent<VehicleController>()!;
    }

    private static VehicleController Assemble(GameObject root, MoveConfig config, DrivingCurves curves, SplineContainer? spline)
    {
        var world = root.World;
        var half = BodySize * 0.5f;
        var body = root.AddComponent<Rigidbody>();
        body.Mass = Mass;
        // The body sits on four balls: a flat bottom would catch on every seam of a road made of pieces.
        // Grip is the driving model's business, so nothing of the truck has friction of its own.
        var slick = new PhysicsMaterial(Friction: 0f);
        var box = root.AddComponent<BoxCollider>();
        box.Size = new Vector3(2.3f, BodySize.Y - WheelRadius - 0.2f, BodySize.Z);
        box.Center = new Vector3(0f, (BodySize.Y - box.Size.Y) * 0.5f, 0f);
        box.Material = slick;
        root.AddComponent<GravityCustom>();
        root.AddComponent<FixedSplineProvider>().Spline = spline;

        // Side friction acts right at the centre of mass: anywhere else its lever would fight the steering
        // (behind) or spin the truck out (ahead). The centre sits low, so hard turns do not roll it over.
        var rayPoint = Child(root, "Ground check", new Vector3(0f, -half.Y + 0.25f, 0f));
        var frictionPoint = Child(root, "Friction point", new Vector3(0f, -half.Y + 0.25f, 0.1f));
        var centre = Child(root, "Centre of mass", new Vector3(0f, -half.Y + 0.25f, 0.1f));

        var material = new Material(Shader.Lit, "Test truck");
        Shape(root, "Chassis", new Vector3(2.3f, 0.55f, 4.0f), new Vector3(0f, 0.1f, 0f), Paint, material);
        Shape(root, "Cabin", new Vector3(1.9f, 0.7f, 1.7f), new Vector3(0f, 0.72f, -0.35f), Paint, material);
        Shape(root, "Windscreen", new Vector3(1.7f, 0.45f, 0.06f), new Vector3(0f, 0.78f, 0.52f), Glass, material);
        Shape(root, "Bumper", new Vector3(2.4f, 0.3f, 0.3f), new Vector3(0f, -0.15f, 2.0f), Trim, material);

        var wheelsRoot = new GameObject("Wheels", root.Transform, world);
        var wheels = wheelsRoot.AddComponent<VehicleWheelsController>();
        var spinning = new List<Transform>();
        var steering = new List<Transform>();
        var tyre = ColoredBox.Create(new Vector3(0.7f, 2f * WheelRadius, 2f * WheelRadius), Tyre, "Tyre");
        foreach (var (x, z) in new[] { (-1f, 1f), (1f, 1f), (-1f, -1f), (1f, -1f) })
        {
            var pivot = new GameObject(z > 0f ? "Front wheel" : "Rear wheel", wheelsRoot.Transform, world);
            pivot.Transform.LocalPosition = new Vector3(x * 1.0f, -half.Y + WheelRadius, z * 1.4f);
            var ball = pivot.AddComponent<SphereCollider>();
            ball.Radius = WheelRadius;
            ball.Material = slick;
            var wheel = new GameObject("Tyre", pivot.Transform, world);
            wheel.AddComponent<MeshFilter>().Mesh = tyre;
            wheel.AddComponent<MeshRenderer>().Material = material;
            spinning.Add(wheel.Transform);
            if (z > 0f)
            {
                steering.Add(pivot.Transform);
            }
        }

        wheels.RotationRoots = [.. spinning];
        wheels.TurnRoots = [.. steering];

        var controller = root.AddComponent<VehicleController>();
        controller.SetMoveConfig(config);
        controller.FrictionCurve = curves.FrictionCurve;
        controller.SpeedCurve = curves.SpeedCurve;
        controller.TurnCurve = curves.TurnCurve;
        controller.DriftCurve = curves.DriftCurve;
        controller.GroundCheckRayPoint = rayPoint;
        controller.FrictionPoint = frictionPoint;
        controller.CentreOfMass = centre;
        return controller;
    }

    private static void AddDestruction(GameObject root, LayerMask smash, PoolingSystem? pool, Template? debris)
    {
        var destruction = root.AddComponent<VoxelsDestructionCollider>();
        var wheelsOut = new Vector3(1f + WheelRadius, BodySize.Y * 0.5f, BodySize.Z * 0.5f);
        WallPlough.Arm(destruction, -wheelsOut, wheelsOut, pool, debris);
        destruction.PenetrationCheckLayerMask = smash;
    }

    private static Transform Child(GameObject root, string name, Vector3 localPosition)
    {
        var child = new GameObject(name, root.Transform, root.World);
        child.Transform.LocalPosition = localPosition;
        return child.Transform;
    }

    private static void Shape(GameObject root, string name, Vector3 size, Vector3 localPosition, Color32 color, Material material)
    {
        var child = new GameObject(name, root.Transform, root.World);
        child.Transform.LocalPosition = localPosition;
        child.AddComponent<MeshFilter>().Mesh = ColoredBox.Create(size, color, name);
        child.AddComponent<MeshRenderer>().Material = material;
    }
}
