using Engine.Core;
using Engine.Mathematics;
using Engine.Rendering;

namespace VoxelEngine.Effects;

/// <summary>
/// The stock debris effect: a system that emits only when played, throws the cubes outward, lets them
/// tumble, fall and shrink away within two seconds, and reports its stop so the effect can go home.
/// </summary>
public static class VoxelDebrisTemplate
{
    public const int DefaultMaxParticles = 2500;

    public static CodeTemplate Create(string name = "Voxel debris", int maxParticles = DefaultMaxParticles, int mod = 1) => new(name, root =>
    {
        var system = root.AddComponent<ParticleSystem>();
        var main = system.Main;
        main.PlayOnAwake = false;
        main.Loop = false;
        main.Duration = 1f;
        main.MaxParticles = maxParticles;
        main.SimulationSpace = ParticleSystemSimulationSpace.World;
        main.StartLifetime = new MinMaxFloat(1.1f, 1.9f);
        main.StartSpeed = new MinMaxFloat(1.5f, 5f);
        main.GravityModifier = 1f;
        main.StartColor = ColorF.White;
        main.StopAction = ParticleSystemStopAction.Callback;
        system.Emission.Enabled = false;
        system.Shape.ShapeType = ParticleShapeType.Hemisphere;
        system.Shape.Radius = 0.1f;
        system.OverLifetime.EndSizeMultiplier = 0.15f;
        system.OverLifetime.Drag = 0.6f;
        system.OverLifetime.AngularVelocityX = new MinMaxFloat(-360f, 360f);
        system.OverLifetime.AngularVelocityY = new MinMaxFloat(-360f, 360f);
        system.OverLifetime.AngularVelocityZ = new MinMaxFloat(-360f, 360f);
        system.Renderer.SharedMaterial = new Material(Shader.Lit, "Voxel debris");

        var effect = root.AddComponent<PoolableVoxelParticlesSystem>();
        effect.Particles = system;
        effect.Mod = mod;
    });
}
