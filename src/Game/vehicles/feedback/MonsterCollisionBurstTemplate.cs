using Engine.Content;
using Engine.Core;
using Engine.Mathematics;
using Engine.Rendering;
using Halvrick.Pooling;
using VoxelEngine.Effects;

namespace Halvrick.Vehicles;

/// <summary>
/// The burst of chips thrown where the vehicle first strikes the monster in a race: one short puff of
/// small cubes that plays every time the pool hands the effect out and goes back once its last chip has
/// fallen.
/// </summary>
public static class MonsterCollisionBurstTemplate
{
    /// <summary>The content path the vehicle settings name for the burst.</summary>
    public const string DefaultPath = "effects/MonsterCollisionExplosion";

    public const int ChipsCount = 40;

    /// <summary>Registers the burst at <paramref name="path"/> unless the content already has something there.</summary>
    public static void Register(Resources resources, string path = DefaultPath)
    {
        ArgumentNullException.ThrowIfNull(resources);
        if (string.IsNullOrEmpty(path) || resources.Exists<Template>(path))
        {
            return;
        }

        resources.Register(path, Create());
    }

    public static CodeTemplate Create(string name = "Monster collision burst") => new(name, root =>
    {
        var system = root.AddComponent<ParticleSystem>();
        var main = system.Main;
        main.PlayOnAwake = true;
        main.Loop = false;
        main.Duration = 0.2f;
        main.MaxParticles = ChipsCount;
        main.SimulationSpace = ParticleSystemSimulationSpace.World;
        main.StartLifetime = new MinMaxFloat(0.5f, 0.9f);
        main.StartSpeed = new MinMaxFloat(4f, 9f);
        main.StartSize = new MinMaxFloat(0.12f, 0.3f);
        main.GravityModifier = 1f;
        main.StartColor = new ColorF(0.95f, 0.9f, 0.8f, 1f);
        main.StopAction = ParticleSystemStopAction.Callback;
        system.Emission.RateOverTime = 0f;
        system.Emission.SetBursts(new ParticleBurst(0f, ChipsCount));
        system.Shape.ShapeType = ParticleShapeType.Hemisphere;
        system.Shape.Radius = 0.3f;
        system.OverLifetime.EndSizeMultiplier = 0.2f;
        system.OverLifetime.AngularVelocityX = new MinMaxFloat(-360f, 360f);
        system.OverLifetime.AngularVelocityY = new MinMaxFloat(-360f, 360f);
        system.Renderer.SharedMaterial = new Material(Shader.Lit, name);
        root.AddComponent<ParticleSystemEffect>();
        root.AddComponent<PoolableParticles>();
    });
}
