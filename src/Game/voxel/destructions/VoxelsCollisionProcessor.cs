using System.Numerics;
using Engine.Core;
using Engine.Jobs;
using Engine.Physics;
using Engine.Tasks;
using Halvrick.Pooling;
using VoxelEngine;
using VoxelEngine.Destructions;
using VoxelEngine.Effects;

namespace Halvrick.Kestrun;

/// <summary>
/// Carves a sphere out of its cluster where something strikes it hard enough and throws the carved voxels
/// as debris. Collisions with the player's vehicle are left to the vehicle's own destruction component.
/// Also carries the cluster's penetration material for the vehicle to read.
/// </summary>
public sealed class VoxelsCollisionProcessor : Behaviour, ICollisionEnterHandler
{
    /// <summary>A collapsed cluster, already loose, breaks up more at each hit.</summary>
    public const float CollapseDamageRadiusMultiplier = 1.5f;

    private IDamageableCluster? _voxelContainer;
    private Template? _destructionEffectTemplate;
    private PoolableVoxelParticlesSystem? _activeParticles;
    private float _sqrSpeedThresh;
    private float _damageRadius;
    private float _cooldown;

    public VoxelsDestructionMaterial? VoxelsMaterial { get; private set; }

    /// <summary>The pool the debris effects come from.</summary>
    public PoolingSystem? Pool { get; set; }

    public void Initialize(IDamageableCluster voxelContainer, float speedThresh, float damageRadius, float cooldown, Template? destructionEffectTemplate, VoxelsDestructionMaterial? voxelsMaterial)
    {
        _voxelContainer = voxelContainer;
        _sqrSpeedThresh = speedThresh * speedThresh;
        _damageRadius = damageRadius;
        _cooldown = cooldown;
        _destructionEffectTemplate = destructionEffectTemplate;
        VoxelsMaterial = voxelsMaterial;
    }

    void ICollisionEnterHandler.OnCollisionEnter(Collision collision)
    {
        // The record is reused for later callbacks: take what the carve needs now.
        var contact = collision.ContactCount > 0 ? collision.GetContact(0) : (ContactPoint?)null;
        var relativeVelocity = collision.RelativeVelocity;
        bool fromVehicle = IsVehicle(collision);
        FrameScheduler.Of(World).Run(() => HandleCollision(relativeVelocity, contact?.Point, fromVehicle)).Forget();
    }

    /// <summary>The collision rule on what was taken from the report; no contact point means nothing to carve at.</summary>
    internal async Task HandleCollision(Vector3 relativeVelocity, Vector3? contactPoint, bool fromVehicle)
    {
        if (_voxelContainer is not { } cluster || contactPoint is not { } point || relativeVelocity.LengthSquared() <= _sqrSpeedThresh)
        {
            return;
        }

        var clock = VoxelCollisionCooldown.Of(World);
        float now = World.Time.TimeSinceStart;
        if (now - clock.LastCollisionTime < _cooldown)
        {
            return;
        }

        // Stamped before the vehicle test: a vehicle hit restarts the shared cooldown too.
        clock.LastCollisionTime = now;
        if (fromVehicle)
        {
            return;
        }

        float radius = cluster.IsCollapsed ? _damageRadius * CollapseDamageRadiusMultiplier : _damageRadius;
        var voxels = await cluster.RunDamageJob(point, radius, Allocator.Persistent);
        try
        {
            PlayDebris(cluster, voxels);
        }
        finally
        {
            voxels.Dispose();
        }
    }

    private void PlayDebris(IDamageableCluster cluster, NativeList<VoxelData> voxels)
    {
        if (_destructionEffectTemplate is null || Pool is null)
        {
            return;
        }

        if (_activeParticles is not { IsAlive: true } active || !active.GameObject.ActiveInHierarchy || active.IsMaxParticlesReached)
        {
            _activeParticles = Pool.TakeVoxelDebris(_destructionEffectTemplate);
        }

        if (_activeParticles is { } effect)
        {
            effect.OverrideMaterial(cluster.DebrisMaterial);
            effect.Play(voxels, cluster.Transform.LocalToWorldMatrix);
        }
    }

    /// <summary>The vehicle's destruction component sits on its collider or on the body that collider belongs to.</summary>
    private static bool IsVehicle(Collision collision) =>
        collision.Collider.GetComponent<VoxelsDestructionCollider>() is not null
        || collision.GameObject.GetComponent<VoxelsDestructionCollider>() is not null;
}
