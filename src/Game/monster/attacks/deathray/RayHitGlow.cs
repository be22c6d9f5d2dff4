using System.Numerics;
using Engine.Core;
using Engine.Mathematics;
using Engine.Rendering;
using Halvrick.Core.Levels;

namespace Halvrick.Monster;

/// <summary>
/// What the death ray leaves where it strikes: a glowing burn disc facing out of the surface and a spray
/// of sparks, both made from a few authored numbers so the ray's data template needs no mesh or material.
/// The sparks play while the ray touches something and stop with it.
/// </summary>
public sealed class RayHitGlow : Behaviour
{
    private Mesh? _disc;

    public float Radius { get; set; } = 0.6f;

    public Color32 GlowColor { get; set; } = new(255, 96, 40, 255);

    public ColorF SparkColor { get; set; } = new(1f, 0.8f, 0.35f, 1f);

    public int SparksPerSecond { get; set; } = 90;

    public int MaxSparks { get; set; } = 120;

    protected override void Awake()
    {
        // The disc's axis lies along the object's forward, which the ray turns to the struck surface's normal.
        var geometry = new MeshBuilder();
        var pose = Matrix4x4.CreateRotationX(MathF.PI * 0.5f);
        geometry.AddCylinder(pose, Radius, 0.04f, 12, GlowColor, GlowColor);
        _disc = geometry.ToMesh($"{Name} burn");
        var disc = new GameObject("Burn", Transform, World) { Layer = GameObject.Layer };
        disc.AddComponent<MeshFilter>().Mesh = _disc;
        disc.AddComponent<MeshRenderer>().Material = new Material(Shader.Unlit, $"{Name} burn");

        var sparks = new GameObject("Sparks", Transform, World) { Layer = GameObject.Layer };
        var system = sparks.AddComponent<ParticleSystem>();
        var main = system.Main;
        main.PlayOnAwake = false;
        main.Loop = true;
        main.Duration = 1f;
        main.MaxParticles = MaxSparks;
        main.SimulationSpace = ParticleSystemSimulationSpace.World;
        main.StartLifetime = new MinMaxFloat(0.25f, 0.5f);
        main.StartSpeed = new MinMaxFloat(3f, 7f);
        main.StartSize = new MinMaxFloat(0.06f, 0.14f);
        main.GravityModifier = 1f;
        main.StartColor = SparkColor;
        system.Emission.RateOverTime = SparksPerSecond;
        system.Shape.ShapeType = ParticleShapeType.Hemisphere;
        system.Shape.Radius = Radius * 0.3f;
        system.OverLifetime.EndSizeMultiplier = 0.2f;
        system.Renderer.SharedMaterial = new Material(Shader.Unlit, $"{Name} sparks");
    }

    protected override void OnDestroy()
    {
        _disc?.Dispose();
        _disc = null;
    }
}
