/*
 * Builds the spark burst for a monster strike in code and registers it as a template under a fixed
 * content path. Register must run before anything looks that path up. The template's callback
 * assembles the object: a one-shot particle system first, then the two components that tie it to
 * effects and pooling.
 */
using Engine.Content;
using Engine.Core;
using Engine.Mathematics;
using Engine.Rendering;
using Halvrick.Pooling;
using VoxelEngine.Effects;

namespace Halvrick.Vehicles;

/// <summary>The vehicle's own pooled effects, registered under the paths the vehicle settings name.</summary>
public static class VehicleEffects
{
    public const string MonsterCollisionExplosionPath = "effects/MonsterCollisionExplosion";

    public static void Register(Resources resources)
    {
        ArgumentNullException.ThrowIfNull(resources);
        resources.Register(MonsterCollisionExplosionPath, MonsterCollisionExplosion());
    }

    /// <summary>A short burst of hot sparks where the vehicle strikes the monster; it goes home once the sparks are out.</summary>
    public static CodeTemplate MonsterCollisionExplosion() => new("Monster collision explosion", root =>
    {
        var system = root.AddComponent<ParticleSystem>();
        var main = system.Main;
        main.PlayOnAwake = true;
        main.Loop = false;
        main.Duration = 0.5f;
        main.MaxParticles = 48;
        // World space leaves flying sparks where they were thrown instead of dragging them along
        // with the moving effect object.
        main.SimulationSpace = ParticleSystemSimulationSpace.World;
        main.StartLifetime = new MinMaxFloat(0.35f, 0.7f);
        main.StartSpeed = new MinMaxFloat(4f, 9f);
        main.StartSize = new MinMaxFloat(0.15f, 0.35f);
        main.StartColor = new MinMaxColor(new ColorF(1f, 0.85f, 0.3f), new ColorF(1f, 0.45f, 0.1f));
        main.GravityModifier = 0.6f;
        main.StopAction = ParticleSystemStopAction.Callback;
        system.Emission.RateOverTime = 0f;
        // With the rate at zero, this burst at time 0 is the sole source: 24 to 36 sparks, under
        // the cap of 48, the last gone by about 0.7 seconds.
        system.Emission.SetBursts(new ParticleBurst(0f, new MinMaxFloat(24f, 36f)));
        system.Shape.ShapeType = ParticleShapeType.Sphere;
        system.Shape.Radius = 0.4f;
        system.OverLifetime.EndSizeMultiplier = 0.1f;
        system.Renderer.SharedMaterial = new Material(Shader.Unlit, "Monster collision sparks");
        root.AddComponent<ParticleSystemEffect>();
        root.AddComponent<PoolableParticles>();
    });
}
