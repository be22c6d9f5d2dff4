/*
 * Delivers a spike's hit on contact and breaks voxels out of what it struck. Enabling it arms the
 * collider; a trigger contact with the shield layer or a collision within Mask then passes on the
 * damage held by the parent attack, and Struck turns the collider off and tells listeners. For a
 * damage receiver that is not a shield, CarveVoxels goes on asynchronously after the hit has been
 * dealt.
 */
using Engine.Core;
using Engine.Di;
using Engine.Jobs;
using Engine.Physics;
using Halvrick.Pooling;
using Halvrick.Sound;
using Halvrick.Vehicles;
using VoxelEngine;
using VoxelEngine.Effects;

namespace Halvrick.Monster;

/// <summary>
/// The striking part of a spike: the first body of its mask it runs into takes the spike's hit (a shield
/// takes it in the vehicle's place) and, when it is a destructible cluster, loses the voxels around the
/// contact. One strike per rise.
/// </summary>
public sealed class VoxelStriker : Behaviour, ITriggerEnterHandler, ICollisionEnterHandler
{
    public const string ShieldLayerName = Halvrick.Core.Levels.LevelLayers.ShieldName;

    private IHapticsService? _haptics;
    private PoolingSystem? _pool;
    /// <summary>
    /// Blocks both contact handlers until the next enable. A shield trigger sets it at once, a
    /// collision only when its carving has finished; Struck holds off contacts earlier by disabling
    /// the collider.
    /// </summary>
    private bool _isDamage;

    public event Action? SpikeCollided;

    /// <summary>Raised each time the striker is switched on (a spike rising); sounds and effects hang here.</summary>
    public event Action? StrikerEnabled;

    public LayerMask Mask { get; set; } = LayerMask.Nothing;

    public float DamageRadius { get; set; } = 1f;

    public Template? DestructionEffectPrefab { get; set; }

    public string DamageDataId { get; set; } = "VoxelStriker";

    public Collider? StrikerCollider { get; set; }

    public bool IsDamage => _isDamage;

    [Inject]
    public void Construct(IHapticsService? haptics = null, PoolingSystem? pool = null)
    {
        _haptics = haptics;
        _pool = pool;
    }

    public void SetServices(IHapticsService? haptics, PoolingSystem? pool) => Construct(haptics, pool);

    public void OnTriggerEnter(Collider other)
    {
        // Mask is not consulted here: a trigger contact counts only on the shield layer.
        if (_isDamage || other.GameObject.Layer != Halvrick.Core.Levels.LevelLayers.ShieldLayer)
        {
            return;
        }

        other.GetComponent<IDamageReceiver>()?.ReceiveDamage(HitDamage());
        Struck();
        _isDamage = true;
    }

    public void OnCollisionEnter(Collision collision)
    {
        if (_isDamage || !Mask.Contains(collision.GameObject.Layer))
        {
            return;
        }

        // Tests the collider's own object, which can be a child of the body that Mask was checked
        // against, so a shield on a vehicle is told apart from its hull.
        if (collision.Collider.GameObject.Layer == Halvrick.Core.Levels.LevelLayers.ShieldLayer)
        {
            collision.Collider.GetComponent<IDamageReceiver>()?.ReceiveDamage(HitDamage());
        }
        else if (collision.GameObject.GetComponent<IDamageReceiver>() is { } receiver)
        {
            receiver.ReceiveDamage(HitDamage());
            // Without contact points, the carving is centred on the striker itself.
            var point = collision.ContactCount > 0 ? collision.Contacts[0].Point : Transform.Position;
            _ = CarveVoxels(collision.Collider, point);
        }

        Struck();
    }

    protected override void OnEnable()
    {
        if (StrikerCollider is not null)
        {
            StrikerCollider.Enabled = true;
        }

        _isDamage = false;
        StrikerEnabled?.Invoke();
    }

    /// <summary>
    /// Read at the moment of the strike, so damage given to the spike after it was readied still
    /// counts. With no attack above the striker, the hit is 0.
    /// </summary>
    private DamageData HitDamage() => GetComponentInParent<BaseMonsterAttack>()?.HitDamage ?? new DamageData(0f);

    private void Struck()
    {
        _haptics?.Play(HapticPreset.MediumImpact);
        if (StrikerCollider is not null)
        {
            StrikerCollider.Enabled = false;
        }

        SpikeCollided?.Invoke();
    }

    private async Task CarveVoxels(Collider struck, System.Numerics.Vector3 point)
    {
        var cluster = struck.GetComponent<DestructableVoxels>() ?? struck.GetComponentInChildren<DestructableVoxels>();
        if (cluster is null)
        {
            return;
        }

        try
        {
            var voxels = await cluster.RunDamageJob(new Halvrick.Kestrun.DamageData(point, DamageRadius, DamageDataId), Allocator.Persistent);
            try
            {
                var pool = _pool ?? GetComponentInParent<PoolableBehaviour>()?.Pool;
                // The cluster may have been destroyed while the job was awaited, and its material
                // and matrix are needed for the debris.
                if (DestructionEffectPrefab is not null && pool is not null && cluster.IsAlive)
                {
                    pool.PlayVoxelDebris(DestructionEffectPrefab, voxels, cluster.DebrisMaterial, cluster.Transform.LocalToWorldMatrix);
                }
            }
            finally
            {
                // The job's result uses a persistent allocation, so it is released here even if
                // the debris effect throws.
                voxels.Dispose();
            }

            _isDamage = true;
        }
        catch (Exception exception) when (exception is not OperationCanceledException)
        {
            // The caller discards the task, so a failure would go unnoticed without this log.
            Log.Exception(exception, $"The spike {Name} could not carve {cluster.Name}");
        }
    }
}
