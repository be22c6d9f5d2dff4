using System.Numerics;
using Engine.Core;
using Engine.Mathematics;
using Engine.Physics;
using Engine.Rendering;

namespace Halvrick.Vehicles;

/// <summary>The devices the bonuses put on the vehicle, built in code.</summary>
public static class BonusTemplates
{
    public const float ShieldRadius = 3.2f;

    private static readonly Material ShieldMaterial = new(Shader.Transparent, "Shield") { Color = new ColorF(0.35f, 0.65f, 1f, 0.35f) };
    private static readonly Material ShieldFlashMaterial = new(Shader.Transparent, "Shield flash") { Color = new ColorF(0.7f, 0.9f, 1f, 0.6f) };

    private static readonly Material BombMaterial = new(Shader.Lit, "Bomb");
    private static readonly Material FireMaterial = new(Shader.Unlit, "Bonus explosion");

    /// <summary>The pooled fireball of every bonus explosion; its particles scale with the blast.</summary>
    public static readonly Template Explosion = new CodeTemplate("Bonus explosion", root =>
    {
        var system = root.AddComponent<ParticleSystem>();
        var main = system.Main;
        main.PlayOnAwake = true;
        main.Loop = false;
        main.Duration = 0.6f;
        main.MaxParticles = 64;
        main.SimulationSpace = ParticleSystemSimulationSpace.World;
        main.StartLifetime = new MinMaxFloat(0.35f, 0.7f);
        main.StartSpeed = new MinMaxFloat(2f, 6f);
        main.StartSize = new MinMaxFloat(0.3f, 0.6f);
        main.StartColor = new MinMaxColor(new ColorF(1f, 0.9f, 0.3f, 1f), new ColorF(1f, 0.35f, 0.05f, 1f));
        system.Emission.RateOverTime = 0f;
        system.Emission.SetBursts(new ParticleBurst(0f, new MinMaxFloat(40f, 56f)));
        system.Shape.ShapeType = ParticleShapeType.Sphere;
        system.Shape.Radius = 0.3f;
        system.OverLifetime.EndSizeMultiplier = 0.2f;
        system.Renderer.SharedMaterial = FireMaterial;

        // The pooled effect watches the engine's system through this bridge; without it the fire went
        // back to the pool at its first check, unseen.
        root.AddComponent<VoxelEngine.Effects.ParticleSystemEffect>();
        root.AddComponent<Halvrick.Pooling.PoolableParticles>();
    });

    /// <summary>The bomb hung on the vehicle's bomb socket: a dark ball that goes off against the monster.</summary>
    public static Template Bomb(string name = "Bomb") => new CodeTemplate(name, root =>
    {
        var view = new GameObject("View", root.Transform, root.World);
        view.AddComponent<MeshFilter>().SharedMesh = BonusMeshes.Sphere(new Color32(40, 40, 48, 255), name: "Bomb body");
        view.AddComponent<MeshRenderer>().SharedMaterial = BombMaterial;
        view.Transform.LocalScale = new Vector3(0.45f);
        var fuse = new GameObject("Fuse", view.Transform, root.World);
        fuse.AddComponent<MeshFilter>().SharedMesh = BonusMeshes.Sphere(new Color32(255, 90, 30, 255), 4, 6, "Fuse");
        fuse.AddComponent<MeshRenderer>().SharedMaterial = FireMaterial;
        fuse.Transform.LocalPosition = new Vector3(0f, 1f, 0f);
        fuse.Transform.LocalScale = new Vector3(0.25f);
        var bomb = root.AddComponent<VoxelBomb>();
        bomb.ViewRoot = view;
        bomb.TriggerMask = LayerMask.FromLayer(Halvrick.Core.Levels.LevelLayers.Monster);
        bomb.TriggerRadius = 1.2f;
        bomb.ExplosionRadius = 6f;
        bomb.ExplosionDelay = 0.1f;
        bomb.ExplosionEffectTemplate = Explosion;
    });

    private static readonly Material LauncherMaterial = new(Shader.Lit, "Rocket launcher");
    private static readonly Material TrailMaterial = new(Shader.Unlit, "Rocket trail");

    /// <summary>A pooled rocket: a red body with a smoke trail and a bomb in its nose.</summary>
    public static readonly Template Rocket = new CodeTemplate("Rocket", root =>
    {
        root.AddComponent<MeshFilter>().SharedMesh = Halvrick.Vehicles.TestTrack.ColoredBox.Create(new Vector3(0.18f, 0.18f, 0.7f), new Color32(220, 40, 40), "Rocket body");
        root.AddComponent<MeshRenderer>().SharedMaterial = LauncherMaterial;
        var body = root.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        body.UseGravity = false;
        var trail = root.AddComponent<ParticleSystem>();
        var main = trail.Main;
        main.PlayOnAwake = false;
        main.Loop = true;
        main.Duration = 1f;
        main.MaxParticles = 40;
        main.SimulationSpace = ParticleSystemSimulationSpace.World;
        main.StartLifetime = new MinMaxFloat(0.3f, 0.5f);
        main.StartSpeed = new MinMaxFloat(0f, 0.4f);
        main.StartSize = new MinMaxFloat(0.15f, 0.25f);
        main.StartColor = new ColorF(1f, 0.85f, 0.6f, 1f);
        trail.Emission.RateOverTime = 70f;
        trail.Shape.ShapeType = ParticleShapeType.Sphere;
        trail.Shape.Radius = 0.05f;
        trail.OverLifetime.EndSizeMultiplier = 2f;
        trail.Renderer.SharedMaterial = TrailMaterial;
        var nose = new GameObject("Warhead", root.Transform, root.World);
        nose.Transform.LocalPosition = new Vector3(0f, 0f, 0.35f);
        var bomb = nose.AddComponent<VoxelBomb>();
        bomb.TriggerMask = LayerMask.FromLayer(Halvrick.Core.Levels.LevelLayers.Monster);
        bomb.TriggerRadius = 0.8f;
        bomb.ExplosionRadius = 2.5f;
        bomb.ExplosionDelay = 0f;
        bomb.ExplosionEffectTemplate = Explosion;
        var rocket = root.AddComponent<Rocket>();
        rocket.Bomb = bomb;
        rocket.TrailParticles = trail;
        rocket.LifeTime = 4f;
    });

    /// <summary>The launcher mounted on the vehicle's launcher socket: two tubes on a low mount that fire three pairs.</summary>
    public static Template RocketLauncher(string name = "RocketLauncher") => new CodeTemplate(name, root =>
    {
        root.AddComponent<MeshFilter>().SharedMesh = Halvrick.Vehicles.TestTrack.ColoredBox.Create(new Vector3(0.75f, 0.18f, 0.7f), new Color32(60, 66, 60), "Launcher mount");
        root.AddComponent<MeshRenderer>().SharedMaterial = LauncherMaterial;

        // The tubes are pitched a little up so the pair reads as aimed over the cab, not at the road.
        foreach (var side in (ReadOnlySpan<float>)[-0.19f, 0.19f])
        {
            var tube = new GameObject(side < 0f ? "Tube left" : "Tube right", root.Transform, root.World);
            tube.AddComponent<MeshFilter>().SharedMesh = Halvrick.Vehicles.TestTrack.ColoredBox.Create(new Vector3(0.3f, 0.3f, 1.1f), new Color32(90, 104, 84), "Launcher tube");
            tube.AddComponent<MeshRenderer>().SharedMaterial = LauncherMaterial;
            tube.Transform.LocalPosition = new Vector3(side, 0.27f, 0.05f);
            tube.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -0.15f);
            var mouth = new GameObject("Mouth", tube.Transform, root.World);
            mouth.AddComponent<MeshFilter>().SharedMesh = Halvrick.Vehicles.TestTrack.ColoredBox.Create(new Vector3(0.2f, 0.2f, 0.04f), new Color32(200, 40, 35), "Launcher mouth");
            mouth.AddComponent<MeshRenderer>().SharedMaterial = LauncherMaterial;
            mouth.Transform.LocalPosition = new Vector3(0f, 0f, 0.56f);
        }

        var launcher = root.AddComponent<RocketLauncher>();
        launcher.RocketTemplate = Rocket;
        launcher.MaxLaunches = 3;
        launcher.RocketsPerLaunch = 2;
        launcher.LaunchCooldown = 0.5f;
        launcher.RocketSpeed = 45f;
        launcher.Dispersion = 1.5f;
    });

    /// <summary>A translucent bubble around the vehicle, flashing where it is hit and bursting when it is spent.</summary>
    public static Template Shield(string name = "Shield") => new CodeTemplate(name, root =>
    {
        root.AddComponent<MeshFilter>().SharedMesh = BonusMeshes.Sphere(new Color32(255, 255, 255, 255), name: "Shield bubble");
        root.AddComponent<MeshRenderer>().SharedMaterial = ShieldMaterial;
        root.Transform.LocalScale = new Vector3(ShieldRadius);

        // On the shield's layer, which the monster's ray and spikes look for to strike the bubble instead of the vehicle.
        root.Layer = Halvrick.Core.Levels.LevelLayers.ShieldLayer;

        // A trigger: the bubble must not push the monster or the track, only be found by what searches for it.
        var collider = root.AddComponent<SphereCollider>();
        collider.Radius = 1f;
        collider.IsTrigger = true;
        var receiver = root.AddComponent<ShieldDamageReceiver>();
        receiver.HitVfxTemplate = Flash("Shield hit", 0.35f, 0.25f);
        receiver.DestroyVfxTemplate = Flash("Shield burst", 1.1f, 0.5f);
    });

    private static Template Flash(string name, float scale, float lifetime) => new CodeTemplate(name, root =>
    {
        root.AddComponent<MeshFilter>().SharedMesh = BonusMeshes.Sphere(new Color32(255, 255, 255, 255), 6, 8, name);
        root.AddComponent<MeshRenderer>().SharedMaterial = ShieldFlashMaterial;
        root.Transform.LocalScale = new Vector3(scale * ShieldRadius);
        root.AddComponent<SelfDestruct>().Lifetime = lifetime;
    });

    /// <summary>Removes its object once its time is up.</summary>
    public sealed class SelfDestruct : Behaviour
    {
        private float _age;

        public float Lifetime { get; set; } = 1f;

        protected override void Update()
        {
            _age += World.Time.DeltaTime;
            if (_age >= Lifetime)
            {
                GameObject.Destroy(GameObject);
            }
        }
    }
}
