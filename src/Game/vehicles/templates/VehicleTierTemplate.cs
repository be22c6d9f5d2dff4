using System.Numerics;
using Engine.Content;
using Engine.Core;
using Engine.Mathematics;
using Engine.Physics;
using Engine.Rendering;
using Halvrick.Core.Levels;
using Halvrick.Kestrun;
using Halvrick.Physics;

namespace Halvrick.Vehicles.Templates;

/// <summary>
/// A vehicle tier built from its model description: the voxel parts and wheels where they were drawn,
/// on the body the stand-in truck proved out (ball wheels and a slick box, the side friction and the
/// centre of mass low in the middle), so the authored tuning drives it as it drove the truck. The
/// vehicle's origin is its ground point; the vehicle's container fills in the rest. Every tier also
/// takes hits through its damage receiver, wears by its catalogue entry's stages, smokes, burns as a
/// wreck, puffs its exhaust on the start line and follows the loaded level's track.
/// </summary>
public sealed class VehicleTierTemplate : Template
{
    /// <summary>The truck the tuning was made on weighed this much.</summary>
    public const float Mass = 1200f;

    /// <summary>Height of the ground check, the side friction and the centre of mass over the ground.</summary>
    public const float LowPoint = 0.25f;

    // One debris effect for every vehicle, so the pool keeps one set of them.
    private static readonly Template Debris = VoxelEngine.Effects.VoxelDebrisTemplate.Create("Vehicle debris");

    private readonly VehicleModel _model;
    private readonly Resources _resources;
    private Material? _material;
    private Mesh? _lampMesh;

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

        // Before the driving model, which looks for its track when it wakes.
        root.AddComponent<LevelSplineProvider>();

        // Grip is the driving model's business, so nothing of the vehicle has friction of its own; the
        // box keeps clear of the ground and the balls carry the vehicle over seams.
        var slick = new PhysicsMaterial(Friction: 0f);
        var box = root.AddComponent<BoxCollider>();
        var bottom = MathF.Min(wheelTop * 0.7f, max.Y - 0.2f);
        box.Size = new Vector3(MathF.Max(0.4f, max.X - min.X - 0.4f), MathF.Max(0.2f, max.Y - bottom), MathF.Max(0.4f, max.Z - min.Z));
        box.Center = new Vector3((min.X + max.X) * 0.5f, bottom + (box.Size.Y * 0.5f), (min.Z + max.Z) * 0.5f);
        box.Material = slick;
        root.AddComponent<GravityCustom>();
        // The vehicle carves the monster; the pool comes with the vehicle's injection.
        VehiclePlough.Arm(root.AddComponent<VoxelsDestructionCollider>(), min, max, LayerMask.FromLayer(Core.Levels.LevelLayers.Monster), pool: null, Debris);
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
            if (part.Name == WeaponTemplates.TurretPartName && part.Size is { Length: 3 } cells)
            {
                // A part's position is its grid's first corner moved on by one voxel, as the mesher draws it.
                var corner = partObject.Transform.LocalPosition - new Vector3(_model.VoxelSize);
                WeaponTemplates.FitTurret(root, partObject, corner, cells, _model.VoxelSize);
            }
        }

        var wheelsRoot = new GameObject("Wheels", root.Transform, world);
        var wheels = wheelsRoot.AddComponent<VehicleWheelsController>();
        var spinning = new List<Transform>();
        var steering = new List<Transform>();
        var wheelMeshes = new List<MeshRenderer>();
        foreach (var wheel in _model.Wheels)
        {
            var shape = _model.WheelModels.FirstOrDefault(m => m.Name == wheel.Model);
            if (shape is null)
            {
                Log.Error($"{Name}: the wheel \"{wheel.Name}\" shows the unknown wheel model \"{wheel.Model}\"; it is left out.");
                continue;
            }

            // The ball and its helper stay put under the body; the view below them steers and spins.
            var pivot = new GameObject(wheel.Name, wheelsRoot.Transform, world);
            pivot.Transform.LocalPosition = VehicleModel.Vec(wheel.Centre);
            var ball = pivot.AddComponent<SphereCollider>();
            ball.Radius = shape.Radius;
            ball.Material = slick;
            pivot.AddComponent<WheelJointHelper>();
            var steer = new GameObject("Steer", pivot.Transform, world);
            var spin = new GameObject("Spin", steer.Transform, world);
            var mesh = new GameObject("Mesh", spin.Transform, world);
            mesh.Transform.LocalPosition = VehicleModel.Vec(shape.MeshOffset);
            mesh.Transform.LocalScale = new Vector3(_model.VoxelSize);
            wheelMeshes.Add(AddVoxels(mesh, shape.Model).MeshRenderer);
            spinning.Add(spin.Transform);
            if (wheel.Steers)
            {
                steering.Add(steer.Transform);
            }
        }

        wheels.RotationRoots = [.. spinning];
        wheels.TurnRoots = [.. steering];

        AddDamageAndEffects(root, min, max, wheelTop, [.. wheelMeshes]);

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

    /// <summary>
    /// The receiver the monster's attacks and bombs hit, the wear by stages, the smoke, the wreck's fire
    /// and lost lamps and wheels, and the exhaust, each placed from the model's bounds and its front part.
    /// </summary>
    private void AddDamageAndEffects(GameObject root, Vector3 min, Vector3 max, float wheelTop, MeshRenderer[] wheelMeshes)
    {
        var world = root.World;
        var centre = (min + max) * 0.5f;
        var size = max - min;
        root.AddComponent<VehicleDamageReceiver>();
        root.AddComponent<VehicleUniformDestructionVisual>().DestructionEffectTemplate = Debris;

        var effects = new GameObject("Effects", root.Transform, world).Transform;
        var bonnet = new Vector3(centre.X, max.Y - 0.15f, centre.Z + (size.Z * 0.25f));
        var healthVfx = root.AddComponent<VehicleHealthVfx>();
        healthVfx.SmokeVfx = VehicleTierEffects.AddSmoke(effects, bonnet);
        healthVfx.Explosion = VehicleTierEffects.AddExplosion(effects, new Vector3(centre.X, max.Y - 0.2f, centre.Z), MathF.Min(size.X, size.Z) * 0.3f);

        var pipeHeight = MathF.Max(LowPoint + 0.15f, wheelTop * 0.45f);
        var pipeSide = size.X * 0.28f;
        root.AddComponent<CarExhaust>().ExhaustParticles =
        [
            VehicleTierEffects.AddExhaust(effects, "Exhaust left", new Vector3(centre.X - pipeSide, pipeHeight, min.Z - 0.05f)),
            VehicleTierEffects.AddExhaust(effects, "Exhaust right", new Vector3(centre.X + pipeSide, pipeHeight, min.Z - 0.05f)),
        ];

        // The lamps sit on the front face of whichever part reaches furthest forward, near its top.
        var (front, lampHeight) = FrontFace(max.Z, wheelTop);
        var lampSide = size.X * 0.3f;
        _lampMesh ??= VehicleTierEffects.CreateLampMesh();
        var handler = root.AddComponent<VehicleDestructionVfxHandler>();
        handler.CarElements =
        [
            VehicleTierEffects.AddHeadlight(effects, "Headlight left", new Vector3(centre.X - lampSide, lampHeight, front + 0.03f), _lampMesh),
            VehicleTierEffects.AddHeadlight(effects, "Headlight right", new Vector3(centre.X + lampSide, lampHeight, front + 0.03f), _lampMesh),
        ];
        handler.WheelMeshes = wheelMeshes;
    }

    private (float Front, float Height) FrontFace(float fallbackFront, float wheelTop)
    {
        var front = float.MinValue;
        var height = wheelTop;
        foreach (var part in _model.Parts)
        {
            if (part.Size is not { Length: 3 } cells)
            {
                continue;
            }

            // A part's position is its grid's first corner moved on by one voxel, as the mesher draws it.
            var corner = VehicleModel.Vec(part.Position) - new Vector3(_model.VoxelSize);
            var reach = corner.Z + (cells[2] * _model.VoxelSize);
            if (reach > front + 0.01f)
            {
                front = reach;
                height = corner.Y + (cells[1] * _model.VoxelSize * 0.7f);
            }
        }

        return front > float.MinValue ? (front, height) : (fallbackFront, height);
    }

    private VoxelEngine.VoxelsContainer AddVoxels(GameObject target, string modelPath)
    {
        var container = target.AddComponent<VoxelEngine.VoxelsContainer>();
        container.Asset = _resources.Load<TextAsset>(modelPath);
        container.LoadOnStart = true;
        container.UpdateMeshFilterOnStart = true;

        // The vehicle's own box and balls carry it; a collider per part would fight the tuned body.
        container.IsColliderDisabled = true;
        container.MeshRenderer.SharedMaterial = _material;
        return container;
    }
}
