/*
 * Assembles the garage scene in code, from primitive meshes, colliders and particle systems.
 * Garage's constructor calls Register, which ties the builder to the scene name; LoadGarage then
 * loads that name and searches the scene's root objects for the GarageView added here. The view is
 * the link between the two sides: Build gives it the floor collider, the vehicle's anchor and the
 * spark callbacks, and Garage uses them to place vehicles and answer upgrades. The mesh helpers
 * and the collider share one set of heights, so a change to one has to be carried to the others.
 */
using System.Numerics;
using Engine.Core;
using Engine.Mathematics;
using Engine.Physics;
using Engine.Rendering;
using Halvrick.Core.Levels;

namespace Halvrick.Vehicles.Garage;

/// <summary>
/// The garage scene: a tiled floor and back walls, a stand turning slowly under the display vehicle, a
/// key light and a warm fill, a camera looking at the stand from the front, and the bursts that answer an
/// upgrade. The stand's turn carries the vehicle once it is frozen on it.
/// </summary>
public static class GarageScene
{
    public const string Name = "Garage";

    /// <summary>Where the camera stands and what it looks at; the screen keeps the stand's middle free.</summary>
    public static readonly Vector3 CameraPosition = new(0f, 3.4f, -10.5f);
    public static readonly Vector3 CameraTarget = new(0f, 0.55f, 0f);

    public static readonly ColorF Backdrop = new(0.10f, 0.08f, 0.18f);

    private static readonly Material FloorMaterial = new(Shader.Lit, "Garage");
    private static readonly Material SparkMaterial = new(Shader.Unlit, "Garage sparks");

    /// <summary>
    /// Must run before the scene is loaded by name. The name check makes a second call for the same
    /// world do nothing. GarageConfig.SceneName defaults to the same constant, so renaming it keeps
    /// both in step.
    /// </summary>
    public static void Register(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        if (!world.Scenes.IsRegistered(Name))
        {
            world.Scenes.Register(Name, Build);
        }
    }

    private static void Build(Scene scene)
    {
        var world = scene.World;
        var root = new GameObject("Garage", null, world);
        var view = root.AddComponent<GarageView>();

        var floor = new GameObject("Floor", root.Transform, world);
        // The box is 1 high and centred at -0.16, so its top lies at -0.16 + 0.5 = 0.34. That is
        // the top of the stand mesh (0.3 + 0.04), so wheels come to rest on the visible disc
        // although the stand has no collider of its own.
        floor.Transform.LocalPosition = new Vector3(0f, -0.16f, 0f);
        var box = floor.AddComponent<BoxCollider>();
        box.Size = new Vector3(40f, 1f, 40f);
        floor.AddComponent<Rigidbody>().IsKinematic = true;
        // GarageView.ColliderHack switches this collider off for a frame whenever a vehicle is
        // placed; with none set it returns without doing anything.
        view.FloorCollider = box;

        var room = new GameObject("Room", root.Transform, world);
        room.AddComponent<MeshFilter>().SharedMesh = RoomMesh();
        room.AddComponent<MeshRenderer>().SharedMaterial = FloorMaterial;

        var stand = new GameObject("Stand", root.Transform, world);
        stand.AddComponent<StandTurner>();
        var standView = new GameObject("Stand view", stand.Transform, world);
        standView.AddComponent<MeshFilter>().SharedMesh = StandMesh();
        standView.AddComponent<MeshRenderer>().SharedMaterial = FloorMaterial;
        var place = new GameObject("Vehicle position", stand.Transform, world);
        // At 0.6 the anchor is 0.26 above the floor collider's top, which leaves the vehicle room
        // to drop while it settles. Being a child of the stand, it passes the turn on to the
        // vehicle parented to it.
        place.Transform.LocalPosition = new Vector3(0f, 0.6f, 0f);
        view.VehiclePosition = place.Transform;

        var sun = new GameObject("Light", root.Transform, world);
        sun.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(0.5f, 0.8f, 0f);
        var light = sun.AddComponent<Light>();
        light.Color = new ColorF(1f, 0.96f, 0.9f);
        light.Intensity = 1.1f;

        var eye = new GameObject("Garage camera", root.Transform, world);
        eye.Transform.Position = CameraPosition;
        // The view direction is (0, -2.85, 10.5) before normalising, about 15 degrees downwards
        // and towards the back wall.
        eye.Transform.Rotation = MathX.LookRotation(Vector3.Normalize(CameraTarget - CameraPosition), Vector3.UnitY);
        var camera = eye.AddComponent<Camera>();
        camera.FieldOfView = 40f;
        camera.ClearFlags = CameraClearFlags.SolidColor;
        camera.BackgroundColor = Backdrop;
        camera.IsMain = true;

        // A step bought throws a small ring of sparks off the stand; a new tier a tall golden fountain.
        var step = Sparks("Step upgrade", root, new ColorF(0.35f, 0.85f, 1f), count: 36, speed: 3.5f, lift: 0.2f);
        // Garage runs this list only for a step that does not complete the vehicle's upgrade; the
        // tier burst below answers OnVehicleUpgrade.
        view.OnStepUpgrade.Add(() => step.Play());
        var tier = Sparks("Vehicle upgrade", root, new ColorF(1f, 0.8f, 0.25f), count: 90, speed: 6f, lift: 1f);
        view.OnVehicleUpgrade.Add(() => tier.Play());
        var change = Sparks("Vehicle changed", root, new ColorF(1f, 1f, 1f), count: 24, speed: 2.5f, lift: 0.4f);
        view.OnVehicleChanged.Add(() => change.Play());
    }

    /// <summary>
    /// Emits by a single burst at time 0, with the continuous rate set to 0 and looping off, so
    /// each Play gives one puff. Speeds spread from 60% of the given value up to it: 3.5 gives 2.1
    /// to 3.5. The emitter hangs from the root, not the stand, so it does not turn.
    /// </summary>
    private static ParticleSystem Sparks(string name, GameObject root, ColorF color, int count, float speed, float lift)
    {
        var go = new GameObject(name, root.Transform, root.World);
        go.Transform.LocalPosition = new Vector3(0f, 0.35f + lift, 0f);
        var system = go.AddComponent<ParticleSystem>();
        var main = system.Main;
        main.PlayOnAwake = false;
        main.Loop = false;
        main.Duration = 0.5f;
        // Room for two full bursts, 72 particles for a count of 36, since particles live up to 0.9
        // seconds and upgrades can follow each other faster.
        main.MaxParticles = count * 2;
        main.SimulationSpace = ParticleSystemSimulationSpace.World;
        main.StartLifetime = new MinMaxFloat(0.5f, 0.9f);
        main.StartSpeed = new MinMaxFloat(speed * 0.6f, speed);
        main.StartSize = new MinMaxFloat(0.08f, 0.16f);
        main.StartColor = new MinMaxColor(color, ColorF.White);
        system.Emission.RateOverTime = 0f;
        system.Emission.SetBursts(new ParticleBurst(0f, new MinMaxFloat(count, count)));
        system.Shape.ShapeType = ParticleShapeType.Hemisphere;
        system.Shape.Radius = 1.6f;
        system.OverLifetime.EndSizeMultiplier = 0.1f;
        system.Renderer.SharedMaterial = SparkMaterial;
        return system;
    }

    private static Mesh RoomMesh()
    {
        var b = new MeshBuilder();
        // A checker of dark tiles under the stand, and two walls behind it meeting in a corner.
        const int tiles = 12;
        const float tile = 2f;
        // Indices run from -6 to 5, so tile centres run from -11 to 11 and the floor spans -12 to
        // 12, where the walls stand.
        for (var x = -tiles / 2; x < tiles / 2; x++)
        {
            for (var z = -tiles / 2; z < tiles / 2; z++)
            {
                // The lowest bit gives the parity for negative sums too: -6 + -5 = -11 yields 1,
                // the darker tile.
                var c = ((x + z) & 1) == 0 ? new Color32(52, 44, 78, 255) : new Color32(40, 34, 62, 255);
                var p = new Vector3((x + 0.5f) * tile, -0.05f, (z + 0.5f) * tile);
                b.AddBox(Matrix4x4.CreateTranslation(p), new Vector3(tile, 0.1f, tile), c);
            }
        }

        var wall = new Color32(70, 52, 120, 255);
        var stripe = new Color32(255, 150, 40, 255);
        b.AddBox(Matrix4x4.CreateTranslation(0f, 4f, 12f), new Vector3(24f, 8f, 0.4f), wall);
        // The wall's front face is at 12 - 0.2 = 11.8 and the stripe reaches from 11.6 to 11.8, so
        // it sits on the wall without overlapping it.
        b.AddBox(Matrix4x4.CreateTranslation(0f, 1.2f, 11.7f), new Vector3(24f, 0.3f, 0.2f), stripe);
        b.AddBox(Matrix4x4.CreateTranslation(12f, 4f, 0f), new Vector3(0.4f, 8f, 24f), wall);
        b.AddBox(Matrix4x4.CreateTranslation(-12f, 4f, 0f), new Vector3(0.4f, 8f, 24f), wall);
        return b.ToMesh("Garage room");
    }

    private static Mesh StandMesh()
    {
        var b = new MeshBuilder();
        b.AddCylinder(Matrix4x4.Identity, 2.6f, 0.3f, 32, new Color32(90, 90, 104, 255), new Color32(150, 150, 170, 255));
        b.AddCylinder(Matrix4x4.CreateTranslation(0f, 0.3f, 0f), 2.3f, 0.04f, 32, new Color32(255, 150, 40, 255), new Color32(255, 170, 60, 255));
        return b.ToMesh("Garage stand");
    }

    /// <summary>Turns the stand about the vertical axis; the frozen display vehicle turns with it.</summary>
    public sealed class StandTurner : Behaviour
    {
        public float DegreesPerSecond { get; set; } = 20f;

        /// <summary>
        /// Scaling by the frame's time keeps the speed independent of frame rate: 20 degrees per
        /// second is a full turn in 18 seconds.
        /// </summary>
        protected override void Update() =>
            Transform.LocalRotation *= Quaternion.CreateFromAxisAngle(Vector3.UnitY, DegreesPerSecond * MathF.PI / 180f * World.Time.DeltaTime);
    }
}
