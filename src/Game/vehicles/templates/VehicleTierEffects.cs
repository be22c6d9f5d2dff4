using System.Numerics;
using Engine.Core;
using Engine.Mathematics;
using Engine.Rendering;
using Halvrick.Vehicles.TestTrack;

namespace Halvrick.Vehicles.Templates;

/// <summary>
/// The effects every vehicle tier carries, placed from the tier's own model: smoke that thickens as the
/// health falls, the fire of the wreck, the exhaust puffs on the start line and the headlights that a
/// wreck loses. All particles are the engine's cubes, so they look like the voxels they come off.
/// </summary>
public static class VehicleTierEffects
{
    /// <summary>The smoke levels, as health ratios, lightest first.</summary>
    public static readonly (float Health, Color32 Color, float Rate, float Size)[] SmokeLevels =
    [
        (0.75f, new Color32(196, 196, 190), 8f, 0.22f),
        (0.5f, new Color32(120, 120, 118), 16f, 0.3f),
        (0.25f, new Color32(46, 44, 44), 28f, 0.4f),
    ];

    // Shared by every tier, so the renderer batches one material per kind of puff.
    private static readonly Material SmokeMaterial = new(Shader.Lit, "Vehicle smoke");
    private static readonly Material FireMaterial = new(Shader.Unlit, "Vehicle fire");
    private static readonly Material LampMaterial = new(Shader.Unlit, "Vehicle headlight");

    /// <summary>The lamp's box; each template makes one for its copies.</summary>
    public static Mesh CreateLampMesh() => ColoredBox.Create(new Vector3(0.32f, 0.18f, 0.06f), new Color32(255, 244, 196), "Headlight");

    /// <summary>One smoke object per level above the bonnet, each switched off until its level is reached.</summary>
    public static List<HealthVfxData> AddSmoke(Transform parent, Vector3 at)
    {
        var entries = new List<HealthVfxData>(SmokeLevels.Length);
        foreach (var (health, color, rate, size) in SmokeLevels)
        {
            var smoke = new GameObject($"Smoke {health:0.##}", parent, parent.World);
            smoke.Transform.LocalPosition = at;
            smoke.Transform.LocalRotation = MathX.Euler(new Vector3(-90f, 0f, 0f));
            var system = Rising(smoke, color, rate, size, lifetime: new MinMaxFloat(1.2f, 2f), SmokeMaterial);
            system.Shape.Angle = 18f;
            smoke.SetActive(false);
            entries.Add(new HealthVfxData { Vfx = smoke, Health = health });
        }

        return entries;
    }

    /// <summary>The wreck's fire with its black smoke, switched off until the vehicle is destroyed.</summary>
    public static GameObject AddExplosion(Transform parent, Vector3 at, float spread)
    {
        var explosion = new GameObject("Explosion", parent, parent.World);
        explosion.Transform.LocalPosition = at;
        explosion.Transform.LocalRotation = MathX.Euler(new Vector3(-90f, 0f, 0f));

        var flames = Rising(explosion, new Color32(255, 150, 30), rate: 60f, size: 0.4f, lifetime: new MinMaxFloat(0.5f, 0.9f), FireMaterial);
        flames.Main.StartColor = new MinMaxColor(new ColorF(1f, 0.85f, 0.2f, 1f), new ColorF(0.95f, 0.3f, 0.05f, 1f));
        flames.Main.StartSpeed = new MinMaxFloat(2f, 4f);
        flames.OverLifetime.EndSizeMultiplier = 0.5f;
        flames.Shape.Radius = spread;
        flames.Shape.Angle = 30f;

        var soot = new GameObject("Soot", explosion.Transform, parent.World);
        soot.Transform.LocalPosition = new Vector3(0f, 0f, 0.6f);
        var black = Rising(soot, new Color32(28, 26, 26), rate: 24f, size: 0.5f, lifetime: new MinMaxFloat(1.6f, 2.6f), SmokeMaterial);
        black.Shape.Radius = spread * 0.6f;

        explosion.SetActive(false);
        return explosion;
    }

    /// <summary>A pipe's puffs, blown out backwards; they run only while the exhaust model says so.</summary>
    public static ParticleSystem AddExhaust(Transform parent, string name, Vector3 at)
    {
        var pipe = new GameObject(name, parent, parent.World);
        pipe.Transform.LocalPosition = at;

        // The cone blows along the pipe's forward, which faces the vehicle's back.
        pipe.Transform.LocalRotation = MathX.Euler(new Vector3(-10f, 180f, 0f));
        var system = pipe.AddComponent<ParticleSystem>();
        var main = system.Main;
        main.PlayOnAwake = false;
        main.Loop = true;
        main.Duration = 1f;
        main.MaxParticles = 40;
        main.SimulationSpace = ParticleSystemSimulationSpace.World;
        main.StartLifetime = new MinMaxFloat(0.4f, 0.8f);
        main.StartSpeed = new MinMaxFloat(1f, 2.2f);
        main.StartSize = new MinMaxFloat(0.08f, 0.16f);
        main.GravityModifier = -0.05f;
        main.StartColor = new MinMaxColor(new ColorF(0.62f, 0.62f, 0.64f, 1f), new ColorF(0.4f, 0.4f, 0.42f, 1f));
        system.Emission.RateOverTime = 24f;
        system.Shape.ShapeType = ParticleShapeType.Cone;
        system.Shape.Radius = 0.05f;
        system.Shape.Angle = 12f;
        system.OverLifetime.EndSizeMultiplier = 2.2f;
        system.OverLifetime.Drag = 1.5f;
        system.Renderer.SharedMaterial = SmokeMaterial;
        return system;
    }

    /// <summary>A headlight on the vehicle's front face; a wreck's lamps are gone.</summary>
    public static GameObject AddHeadlight(Transform parent, string name, Vector3 at, Mesh mesh)
    {
        var lamp = new GameObject(name, parent, parent.World);
        lamp.Transform.LocalPosition = at;
        lamp.AddComponent<MeshFilter>().SharedMesh = mesh;
        lamp.AddComponent<MeshRenderer>().SharedMaterial = LampMaterial;
        return lamp;
    }

    private static ParticleSystem Rising(GameObject target, Color32 color, float rate, float size, MinMaxFloat lifetime, Material material)
    {
        var system = target.AddComponent<ParticleSystem>();
        var main = system.Main;

        // Each switches itself on with its object: the smoke of a level and the wreck's fire simply show.
        main.PlayOnAwake = true;
        main.Loop = true;
        main.Duration = 1f;
        main.MaxParticles = (int)MathF.Ceiling(rate * lifetime.Max) + 8;
        main.SimulationSpace = ParticleSystemSimulationSpace.World;
        main.StartLifetime = lifetime;
        main.StartSpeed = new MinMaxFloat(0.8f, 1.8f);
        main.StartSize = new MinMaxFloat(size * 0.7f, size);
        main.StartRotation3D = true;
        main.StartRotationY = new MinMaxFloat(0f, 90f);
        main.GravityModifier = -0.08f;
        main.StartColor = color;
        system.Emission.RateOverTime = rate;
        system.Shape.ShapeType = ParticleShapeType.Cone;
        system.Shape.Radius = 0.25f;
        system.OverLifetime.EndSizeMultiplier = 1.8f;
        system.OverLifetime.Drag = 0.8f;
        system.OverLifetime.AngularVelocityY = new MinMaxFloat(-90f, 90f);
        system.Renderer.SharedMaterial = material;
        return system;
    }
}
