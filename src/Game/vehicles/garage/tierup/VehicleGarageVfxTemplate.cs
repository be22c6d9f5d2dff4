using System.Numerics;
using Engine.Core;
using Engine.Rendering;

namespace Halvrick.Vehicles.Garage;

/// <summary>
/// The tier-up rig: a stage camera looking at the vehicle's place from the front and above, a sparkle burst
/// where the vehicle stands and the dissolve: the old vehicle melts away while the view is covered and the
/// new one forms over the appearing time.
/// </summary>
public static class VehicleGarageVfxTemplate
{
    public const string Name = "VehicleGarageVfx";

    public static Template Create() => new CodeTemplate(Name, root =>
    {
        var vfx = root.AddComponent<VehicleGarageVfx>();
        var sparkles = new GameObject("Vfx root", root.Transform, root.World);
        var particles = sparkles.AddComponent<ParticleSystem>();
        var main = particles.Main;
        main.Loop = false;
        main.Duration = 1f;
        main.PlayOnAwake = false;
        main.MaxParticles = 160;
        main.SimulationSpace = ParticleSystemSimulationSpace.World;
        main.StartLifetime = new MinMaxFloat(0.6f, 1.2f);
        main.StartSpeed = new MinMaxFloat(3f, 7f);
        main.StartSize = new MinMaxFloat(0.1f, 0.22f);
        main.StartColor = new MinMaxColor(new Engine.Mathematics.ColorF(1f, 0.85f, 0.3f), new Engine.Mathematics.ColorF(1f, 0.5f, 0.1f));

        // Gold sparks thrown up round the vehicle as the new tier forms.
        particles.Emission.RateOverTime = 0f;
        particles.Emission.SetBursts(new ParticleBurst(0f, new MinMaxFloat(110f, 140f)));
        particles.Shape.ShapeType = ParticleShapeType.Hemisphere;
        particles.Shape.Radius = 1.8f;
        particles.OverLifetime.EndSizeMultiplier = 0.1f;
        particles.Renderer.SharedMaterial = new Material(Shader.Unlit, "Tier-up sparks");
        vfx.VehicleVfxRoot = sparkles;
        vfx.VehicleAnimationRoot = new GameObject("Animation root", root.Transform, root.World);

        var view = new GameObject("Stage camera", root.Transform, root.World);
        view.Transform.LocalPosition = new Vector3(0f, 3f, 9f);
        var camera = view.AddComponent<VirtualCamera>();
        camera.Priority = 0;
        camera.LookAt = vfx.VehicleAnimationRoot.Transform;
        vfx.VirtualCamera = camera;

        var dissolve = root.AddComponent<DissolveController>();
        dissolve.Speed = 1f;
        vfx.DissolveController = dissolve;
    });
}
