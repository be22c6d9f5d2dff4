using System.Numerics;
using Engine.Content;
using Engine.Core;
using Engine.Mathematics;
using Engine.Physics;
using Engine.Rendering;
using Halvrick.Kestrun;

namespace Halvrick.Vehicles.Templates;

/// <summary>
/// A vehicle tier built from its model description: the voxel parts and wheels where they were drawn,
/// on the body the stand-in truck proved out (ball wheels and a slick box, the side friction and the
/// centre of mass low in the middle), so the authored tuning drives it as it drove the truck. The
/// vehicle's origin is its ground point; the vehicle's container fills in the rest.
/// </summary>
public sealed class VehicleTierTemplate : Template
{
    /// <summary>The truck the tuning was made on weighed this much.</summary>
    public const float Mass = 1200f;

    /// <summary>Height of the ground check, the side friction and the centre of mass over the ground.</summary>
    public const float LowPoint = 0.25f;

    private readonly VehicleModel _model;
    private readonly Resources _resources;
    private Material? _material;

    public VehicleTierTemplate(string name, VehicleModel model, Resources resources)
        : base(name)
    {
        _model = model ?? throw new ArgumentNullException(nameof(model));
        _resources = resources ?? throw new ArgumentNullException(nameof(resources));
    }

    public VehicleModel Model => _model;

    protected override void Build(GameObject root) => Assemble(root);

    private static Transform Child(GameObject parent, string name, Vector3 localPosition)
    {
        var child = new GameObject(name, parent.Transform, parent.World);
        child.Transform.LocalPosition = localPosition;
        return child.Transform;
    }

    private void Assemble(GameObject root)
    {
        var world = root.World;
        _material ??= new Material(Shader.Lit, Name);
        var min = VehicleModel.Vec(_model.BoundsMin);
        var max = VehicleModel.Vec(_model.BoundsMax);
        var wheelTop = _model.WheelModels.Length > 0 ? 2f * _model.WheelModels.Max(w => w.Radius) : 0.5f;

        var body = root.AddComponent<Rigidbody>();
        body.Mass = Mass;

        // Grip is the driving model's business, so nothing of the vehicle has friction of its own; the
        // box keeps clear of the ground and the balls carry the vehicle over seams.
        var slick = new PhysicsMaterial(Friction: 0f);
        var box = root.AddComponent<BoxCollider>();
        var bottom = MathF.Min(wheelTop * 0.7f, max.Y - 0.2f);
        box.Size = new Vector3(MathF.Max(0.4f, max.X - min.X - 0.4f), MathF.Max(0.2f, max.Y - bottom), MathF.Max(0.4f, max.Z - min.Z));
        box.Center = new Vector3((min.X + max.X) * 0.5f, bottom + (box.Size.Y * 0.5f), (min.Z + max.Z) * 0.5f);
        box.Material = slick;
        root.AddComponent<GravityCustom>();

        // Without its layers the vehicle would bounce off the monster and never carve a voxel of it.
        VehiclePlough.Fit(root.AddComponent<VoxelsDestructionCollider>(), min, max, LayerMask.FromLayer(CarCollisionHandler.MonsterLayer));
        root.AddComponent<VehicleSounds>();

        // Side friction right at the centre of mass: anywhere else its lever fights the steering or spins
        // the vehicle out; low, so hard turns do not roll it.
        var rayPoint = Child(root, "Ground check", new Vector3(0f, LowPoint, 0f));
        var frictionPoint = Child(root, "Friction point", new Vector3(0f, LowPoint, 0.1f));
        var centre = Child(root, "Centre of mass", new Vector3(0f, LowPoint, 0.1f));

        var partsRoot = new GameObject("Parts", root.Transform, world);
        foreach (var part in _model.Parts)
        {
            var partObject = new GameObject(part.Name, partsRoot.Transform, world);
            partObject.Transform.LocalPosition = VehicleModel.Vec(part.Position);
            partObject.Transform.LocalScale = new Vector3(_model.VoxelSize);
            AddVoxels(partObject, part.Model);
            partObject.AddComponent<VoxelEngine.DestructableVoxels>();
        }

        var wheelsRoot = new GameObject("Wheels", root.Transform, world);
        var wheels = wheelsRoot.AddComponent<VehicleWheelsController>();
        var spinning = new List<Transform>();
        var steering = new List<Transform>();
        foreach (var wheel in _model.Wheels)
        {
            var shape = _model.WheelModels.FirstOrDefault(m => m.Name == wheel.Model);
            if (shape is null)
            {
                Log.Error($"{Name}: the wheel \"{wheel.Name}\" shows the unknown wheel model \"{wheel.Model}\"; it is left out.");
                continue;
            }

            var pivot = new GameObject(wheel.Name, wheelsRoot.Transform, world);
            pivot.Transform.LocalPosition = VehicleModel.Vec(wheel.Centre);
            var ball = pivot.AddComponent<SphereCollider>();
            ball.Radius = shape.Radius;
            ball.Material = slick;
            var spin = new GameObject("Spin", pivot.Transform, world);
            var mesh = new GameObject("Mesh", spin.Transform, world);
            mesh.Transform.LocalPosition = VehicleModel.Vec(shape.MeshOffset);
            mesh.Transform.LocalScale = new Vector3(_model.VoxelSize);
            AddVoxels(mesh, shape.Model);
            spinning.Add(spin.Transform);
            if (wheel.Steers)
            {
                steering.Add(pivot.Transform);
            }
        }

        wheels.RotationRoots = [.. spinning];
        wheels.TurnRoots = [.. steering];

        foreach (var record in _model.Sockets)
        {
            var socketObject = new GameObject($"Socket {record.Id}", root.Transform, world);
            socketObject.Transform.LocalPosition = VehicleModel.Vec(record.Centre);
            var euler = VehicleModel.Vec(record.Rotation);
            socketObject.Transform.LocalRotation = MathX.Euler(euler);
            var socket = socketObject.AddComponent<Socket>();
            socket.Id = record.Id;
        }

        var curves = _resources.Load<DrivingCurves>(DrivingCurves.DefaultPath);
        var controller = root.AddComponent<VehicleController>();
        if (curves is not null)
        {
            controller.FrictionCurve = curves.FrictionCurve;
            controller.SpeedCurve = curves.SpeedCurve;
            controller.TurnCurve = curves.TurnCurve;
            controller.DriftCurve = curves.DriftCurve;
        }

        controller.GroundCheckRayPoint = rayPoint;
        controller.FrictionPoint = frictionPoint;
        controller.CentreOfMass = centre;
    }

    private void AddVoxels(GameObject target, string modelPath)
    {
        var container = target.AddComponent<VoxelEngine.VoxelsContainer>();
        container.Asset = _resources.Load<TextAsset>(modelPath);
        container.LoadOnStart = true;
        container.UpdateMeshFilterOnStart = true;

        // The vehicle's own box and balls carry it; a collider per part would fight the tuned body.
        container.IsColliderDisabled = true;
        container.MeshRenderer.SharedMaterial = _material;
    }
}
