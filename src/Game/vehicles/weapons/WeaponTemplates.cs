using System.Numerics;
using Engine.Core;
using Engine.Mathematics;
using Engine.Physics;
using Engine.Rendering;

namespace Halvrick.Vehicles;

/// <summary>The vehicles' own weapons and what they fire, built in code.</summary>
public static class WeaponTemplates
{
    public const string TurretPartName = "turret";

    private static readonly Material ShellMaterial = new(Shader.Unlit, "Turret shell");
    private static readonly Material TracerMaterial = new(Shader.Unlit, "Turret tracer");

    /// <summary>A pooled shell: a glowing slug with a short tracer and a small charge that bites into the monster.</summary>
    public static readonly Template Shell = new CodeTemplate("Turret shell", root =>
    {
        root.AddComponent<MeshFilter>().SharedMesh = TestTrack.ColoredBox.Create(new Vector3(0.16f, 0.16f, 0.5f), new Color32(255, 220, 90), "Turret shell");
        root.AddComponent<MeshRenderer>().SharedMaterial = ShellMaterial;

        // No body: the shell is moved along its line, clear of the vehicle's own box it leaves from, and its
        // charge goes off by its trigger when it comes near the monster.
        var tracer = root.AddComponent<ParticleSystem>();
        var main = tracer.Main;
        main.PlayOnAwake = false;
        main.Loop = true;
        main.Duration = 1f;
        main.MaxParticles = 30;
        main.SimulationSpace = ParticleSystemSimulationSpace.World;
        main.StartLifetime = new MinMaxFloat(0.15f, 0.25f);
        main.StartSpeed = 0f;
        main.StartSize = new MinMaxFloat(0.1f, 0.16f);
        main.StartColor = new ColorF(1f, 0.75f, 0.3f, 1f);
        tracer.Emission.RateOverTime = 90f;
        tracer.Shape.Enabled = false;
        tracer.OverLifetime.EndSizeMultiplier = 0.3f;
        tracer.Renderer.SharedMaterial = TracerMaterial;
        var charge = new GameObject("Charge", root.Transform, root.World);
        charge.Transform.LocalPosition = new Vector3(0f, 0f, 0.25f);
        var bomb = charge.AddComponent<VoxelBomb>();
        bomb.TriggerMask = LayerMask.FromLayer(Core.Levels.LevelLayers.Monster);
        bomb.TriggerRadius = 1f;
        bomb.ExplosionRadius = 1.6f;
        bomb.ExplosionDelay = 0f;
        bomb.ExplosionEffectTemplate = BonusTemplates.Explosion;
        var shell = root.AddComponent<Projectile>();
        shell.Bomb = bomb;
        shell.TrailParticles = tracer;
        shell.Speed = 70f;
        shell.LifeTime = 3f;
    });

    /// <summary>
    /// Makes the vehicle's turret part aim and fire: it turns on a base at the centre of its round back (as
    /// wide as the part is, from its rear) and lifts its guns about their height; the guns fire shells from
    /// their front end. The part keeps its place; only its parents are new.
    /// </summary>
    /// <param name="corner">The turret part's first grid corner in the vehicle's space.</param>
    /// <param name="cells">The part's grid size in voxels.</param>
    public static TurretAim FitTurret(GameObject vehicleRoot, GameObject part, Vector3 corner, int[] cells, float voxelSize)
    {
        var world = vehicleRoot.World;
        var radius = cells[0] * voxelSize * 0.5f;
        var basePoint = corner + new Vector3(radius, 0f, radius);
        var gunHeight = MathF.Min(2f, cells[1] * 0.5f) * voxelSize;

        var mount = new GameObject("Turret", vehicleRoot.Transform, world);
        mount.Transform.LocalPosition = basePoint;
        var yaw = new GameObject("Turret yaw", mount.Transform, world);
        var pitch = new GameObject("Turret pitch", yaw.Transform, world);
        pitch.Transform.LocalPosition = new Vector3(0f, gunHeight, 0f);
        part.Transform.SetParent(pitch.Transform, worldPositionStays: true);

        var muzzle = new GameObject("Muzzle", pitch.Transform, world);
        muzzle.Transform.LocalPosition = new Vector3(0f, 0f, (cells[2] * voxelSize) - radius + 0.1f);
        var launcher = muzzle.AddComponent<ProjectilesLauncher>();
        launcher.ProjectileTemplate = Shell;
        launcher.RemoteConfigId = "Turret";
        launcher.ProjectilesPerLaunch = 1;
        launcher.MaxLaunches = 8;
        launcher.LaunchDelay = 0.2f;
        launcher.LaunchCooldown = 0.35f;
        launcher.Dispersion = 0.02f;

        var aim = mount.AddComponent<TurretAim>();
        aim.YawTransform = yaw.Transform;
        aim.PitchTransform = pitch.Transform;
        aim.SmoothDamp = 0.15f;
        return aim;
    }
}
