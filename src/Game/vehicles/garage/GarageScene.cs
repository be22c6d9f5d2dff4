using System.Numerics;
using Engine.Core;
using Engine.Mathematics;
using Engine.Physics;
using Engine.Rendering;

namespace Halvrick.Vehicles.Garage;

/// <summary>
/// The garage scene: a lit floor and a stand turning slowly under the display vehicle, and a camera
/// looking at it. The stand's turn carries the vehicle once it is frozen on it.
/// </summary>
public static class GarageScene
{
    public const string Name = "Garage";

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
        floor.Transform.LocalPosition = new Vector3(0f, -0.5f, 0f);
        var box = floor.AddComponent<BoxCollider>();
        box.Size = new Vector3(40f, 1f, 40f);
        floor.AddComponent<Rigidbody>().IsKinematic = true;
        view.FloorCollider = box;

        var stand = new GameObject("Stand", root.Transform, world);
        stand.AddComponent<StandTurner>();
        var place = new GameObject("Vehicle position", stand.Transform, world);
        place.Transform.LocalPosition = new Vector3(0f, 0.6f, 0f);
        view.VehiclePosition = place.Transform;

        var sun = new GameObject("Light", root.Transform, world);
        sun.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(0.6f, 0.9f, 0f);
        sun.AddComponent<Light>();
    }

    /// <summary>Turns the stand about the vertical axis; the frozen display vehicle turns with it.</summary>
    public sealed class StandTurner : Behaviour
    {
        public float DegreesPerSecond { get; set; } = 20f;

        protected override void Update() =>
            Transform.LocalRotation *= Quaternion.CreateFromAxisAngle(Vector3.UnitY, DegreesPerSecond * MathF.PI / 180f * World.Time.DeltaTime);
    }
}
