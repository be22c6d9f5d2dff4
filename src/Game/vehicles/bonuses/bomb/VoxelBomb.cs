/*
 * Drives a bomb whose wait is a cancellable task. FixedUpdate or a carrier calls
 * TryTriggerExplosion, which explodes at once or starts ExplodeAfterDelay; Recharge and OnDisable
 * cancel that wait through the shared token source. Explode queries the surroundings into the
 * buffer that FixedUpdate also uses, lets ShieldFactor and FindHitDamage settle the strength once,
 * then carves, pushes and damages collider by collider. Carving goes on in DamageCluster tasks
 * that may outlive the call. Separately, a breaking joint frees the bomb's body to move.
 */
using System.Numerics;
using Engine.Core;
using Engine.Di;
using Engine.Jobs;
using Engine.Physics;
using Engine.Rendering;
using Engine.Tasks;
using Halvrick.Pooling;
using Halvrick.Sound;
using VoxelEngine;
using VoxelEngine.Destructions;
using VoxelEngine.Effects;

namespace Halvrick.Vehicles;

/// <summary>
/// The game's one explosive: once armed (by something of its trigger layers coming near, or by its
/// carrier) it waits its delay and explodes once, carving a sphere out of the clusters in range, pushing
/// their loose bodies away and hitting the damage receivers there with its carrier's attack damage.
/// A pooled carrier re-arms it with <see cref="Recharge"/>.
/// </summary>
public sealed class VoxelBomb : Behaviour
{
    public const int OverlapCapacity = 50;

    private readonly Collider[] _overlapCollidersCache = new Collider[OverlapCapacity];
    private float _explosionRadius = 5f;
    private float _detectionRadius = 5f;
    private Rigidbody? _rigidBody;
    /// <summary>
    /// The joint actually subscribed to, kept apart from Joint so that OnDisable detaches from the
    /// right one even if Joint was reassigned meanwhile.
    /// </summary>
    private VoxelsJoint? _jointSubscribed;
    private CancellationTokenSource? _delayCts;
    private PoolingSystem? _pool;
    private IHapticsService? _haptics;
    private bool _isActivated;
    private bool _isTriggerEnabled = true;

    public GameObject? ViewRoot { get; set; }

    /// <summary>
    /// Read when the bomb is enabled: a joint assigned later is not listened to until the next time
    /// it is switched on.
    /// </summary>
    public VoxelsJoint? Joint { get; set; }

    public Template? ExplosionEffectTemplate { get; set; }

    public Template? DestructionEffectTemplate { get; set; }

    /// <summary>
    /// Reach for arming, and for a sticky bomb also the distance by which the carve centre moves.
    /// Call UpdateDetectionRadius after changing it or StickyExplosion, since neither setter does
    /// so.
    /// </summary>
    public float TriggerRadius { get; set; } = 1f;

    public float ExplosionRadius
    {
        get => _explosionRadius;
        set
        {
            _explosionRadius = value;
            UpdateDetectionRadius();
        }
    }

    public float ExplosionDelay { get; set; } = 0.5f;

    public bool StickyExplosion { get; set; }

    public bool OverrideDetectionRadius { get; set; }

    /// <summary>
    /// Kept only while OverrideDetectionRadius is true; otherwise the next UpdateDetectionRadius
    /// overwrites it, for instance when ExplosionRadius is set.
    /// </summary>
    public float DetectionRadius
    {
        get => _detectionRadius;
        set => _detectionRadius = value;
    }

    /// <summary>
    /// Used both for arming and for choosing what the explosion reaches. With the default of no
    /// layers the bomb neither arms by itself nor hits anything, so the carrier has to set it.
    /// </summary>
    public LayerMask TriggerMask { get; set; } = LayerMask.Nothing;

    /// <summary>
    /// Layers that do not set the bomb off by coming near, though its explosion still reaches them: a carrier
    /// leaving something of the trigger layers (a shell leaving its monster) keeps it clear of what it leaves.
    /// </summary>
    public LayerMask TriggerIgnoreMask { get; set; } = LayerMask.Nothing;

    public QueryTriggerInteraction TriggerInteraction { get; set; } = QueryTriggerInteraction.Collide;

    public float ExplosionPhysicalForce { get; set; } = 20000f;

    public float ExplosionPhysicalRadiusMultiplier { get; set; } = 2f;

    public string DamageDataId { get; set; } = "VoxelBomb";

    public ImpulseSource? CameraImpulse { get; set; }

    public bool IsExploded { get; private set; }

    public bool IsActivated => _isActivated;

    public bool IsTriggerEnabled => _isTriggerEnabled;

    public event Action? Exploded;

    /// <summary>The pool of the effects; a bomb inside a pooled carrier uses the carrier's when none was given.</summary>
    public PoolingSystem? Pool
    {
        get => _pool ?? GetComponentInParent<PoolableBehaviour>()?.Pool;
        set => _pool = value;
    }

    public IHapticsService? Haptics
    {
        get => _haptics;
        set => _haptics = value;
    }

    [Inject]
    public void Construct(PoolingSystem? pool = null, IHapticsService? haptics = null)
    {
        // Injection only fills gaps: a pool or haptics service that a carrier assigned earlier is
        // kept.
        _pool ??= pool;
        _haptics ??= haptics;
    }

    public void UpdateDetectionRadius()
    {
        if (!OverrideDetectionRadius)
        {
            _detectionRadius = StickyExplosion ? TriggerRadius : _explosionRadius;
        }
    }

    public void SetPhysical(bool physical)
    {
        if (_rigidBody is { IsAlive: true } body)
        {
            body.IsKinematic = !physical;
        }
    }

    public void SetTriggerEnabled(bool enabled) => _isTriggerEnabled = enabled;

    public bool TryTriggerExplosion()
    {
        // Switched off it waits: its carrier's contact relays would otherwise blow a bomb nobody sees.
        if (_isActivated || !IsActiveAndEnabled)
        {
            return false;
        }

        // Set before Explode, so a handler of Exploded that tries to arm the bomb again gets
        // false.
        _isActivated = true;
        if (ExplosionDelay <= 0f)
        {
            Explode();
            return true;
        }

        // Each wait gets its own source, so cancelling an earlier wait cannot stop the new one.
        _delayCts?.Cancel();
        _delayCts = new CancellationTokenSource();
        _ = ExplodeAfterDelay(_delayCts.Token);
        return true;
    }

    /// <summary>
    /// Cancels a running wait first, so an old countdown cannot set off the fresh charge. The
    /// trigger switch and the body's kinematic state are left as they were.
    /// </summary>
    public void Recharge()
    {
        _delayCts?.Cancel();
        _delayCts = null;
        _isActivated = false;
        IsExploded = false;
        ViewRoot?.SetActive(true);
    }

    public void Explode()
    {
        if (IsExploded)
        {
            return;
        }

        // Raised before the event, so a nested Explode call returns at once. Handlers run before
        // the position, pool and hit damage are read, so moving or re-parenting the bomb in one
        // affects the blast.
        IsExploded = true;
        Exploded?.Invoke();
        ViewRoot?.SetActive(false);
        CameraImpulse?.GenerateImpulse();
        var position = Transform.Position;
        // Looked up once and handed to every DamageCluster call, so the debris does not depend on
        // where the bomb hangs when a carve completes.
        var pool = Pool;
        if (pool?.Pool<PoolableParticles>(ExplosionEffectTemplate, position, Quaternion.Identity) is { } effect)
        {
            var scale = MathF.Max(TriggerRadius, _explosionRadius);
            effect.Transform.LocalScale = new Vector3(scale);
        }

        var found = PhysicsWorld.Of(World).OverlapSphereNonAlloc(position, _detectionRadius, _overlapCollidersCache, TriggerMask, QueryTriggerInteraction.Ignore);
        if (found == 0)
        {
            _haptics?.Play(HapticPreset.LightImpact);
            return;
        }

        var count = Math.Min(found, OverlapCapacity);
        // Both values are fixed before the loop, so every collider of this blast meets the same
        // strength wherever a shield sits in the buffer.
        var factor = ShieldFactor(count);
        var damage = FindHitDamage();
        for (var i = 0; i < count; i++)
        {
            var collider = _overlapCollidersCache[i];
            if (collider is not { IsAlive: true })
            {
                continue;
            }

            if (collider.GetComponent<DestructableVoxels>() is { } cluster)
            {
                var point = position;
                if (StickyExplosion)
                {
                    var towards = collider.Transform.Position - position;
                    if (towards.Length() >= 0.00001f)
                    {
                        // With TriggerRadius 1 and a collider 4 units up, the carve centre moves 1
                        // unit up. Nearly coinciding positions skip this, because normalizing a
                        // zero vector gives NaN.
                        point += Vector3.Normalize(towards) * TriggerRadius;
                    }
                }

                _ = DamageCluster(cluster, point, factor * _explosionRadius, pool);
                // The push reaches further than the carve: with the defaults the carve radius is 5
                // and the push radius 2 * 5 = 10. Behind a shield the force is 0.
                collider.AttachedRigidbody?.AddExplosionForce(factor * ExplosionPhysicalForce, point, ExplosionPhysicalRadiusMultiplier * _explosionRadius, 0f, ForceMode.Force);
            }

            // Not an alternative to the carving above: a collider with both components gets both.
            // The damage is not multiplied by the shield factor, so receivers, the shield
            // included, take the full hit.
            if (collider.GetComponent<IDamageReceiver>() is { } receiver)
            {
                receiver.ReceiveDamage(damage);
            }
        }

        Array.Clear(_overlapCollidersCache, 0, count);
        _haptics?.Play(HapticPreset.MediumImpact);
    }

    protected override void Awake()
    {
        _rigidBody = GetComponentInChildren<Rigidbody>(includeInactive: true);
        SetPhysical(false);
        // Awake switches the trigger on, so a carrier that wants it off must call
        // SetTriggerEnabled(false) after Awake has run.
        _isTriggerEnabled = true;
        UpdateDetectionRadius();
    }

    protected override void OnEnable()
    {
        if (Joint is { } joint)
        {
            _jointSubscribed = joint;
            joint.FixationBroken += HandleFixationBroken;
        }
    }

    protected override void OnDisable()
    {
        if (_jointSubscribed is { } joint)
        {
            joint.FixationBroken -= HandleFixationBroken;
            _jointSubscribed = null;
        }

        // An armed bomb switched off never goes off until it is recharged.
        _delayCts?.Cancel();
        _delayCts = null;
    }

    protected override void FixedUpdate()
    {
        if (!_isTriggerEnabled || _isActivated)
        {
            return;
        }

        // Takes the ignored layers out of the trigger layers: 0110 with 0100 ignored leaves 0010.
        // Explode uses the full TriggerMask instead.
        var mask = new LayerMask(TriggerMask.Value & ~TriggerIgnoreMask.Value);
        var found = PhysicsWorld.Of(World).OverlapSphereNonAlloc(Transform.Position, TriggerRadius, _overlapCollidersCache, mask, TriggerInteraction);
        if (found > 0)
        {
            // Must come before arming, as a bomb without delay explodes inside that call and
            // refills this buffer.
            Array.Clear(_overlapCollidersCache, 0, Math.Min(found, OverlapCapacity));
            TryTriggerExplosion();
        }
    }

    /// <summary>
    /// The body is kinematic from Awake on; once the joint gives way, physics takes it over and the
    /// bomb can fall.
    /// </summary>
    private void HandleFixationBroken() => SetPhysical(true);

    /// <summary>
    /// The hit of the attack that carries the bomb. A bomb that no attack carries (the player's own) has
    /// nothing to deal and hits with zero rather than failing.
    /// </summary>
    private DamageData FindHitDamage() => GetComponentInParent<Halvrick.Monster.BaseMonsterAttack>()?.HitDamage ?? new DamageData(0f);

    /// <summary>
    /// Gives 0 if any of the first count colliders is alive and has a shield as the damage receiver
    /// GetComponent returns, else 1. Call it while the buffer still holds the explosion's query.
    /// </summary>
    private float ShieldFactor(int count)
    {
        for (var i = 0; i < count; i++)
        {
            if (_overlapCollidersCache[i] is { IsAlive: true } collider && collider.GetComponent<IDamageReceiver>() is IShieldDamageReceiver)
            {
                return 0f;
            }
        }

        return 1f;
    }

    private async Task ExplodeAfterDelay(CancellationToken token)
    {
        try
        {
            await FrameScheduler.Of(World).Delay(ExplosionDelay, DelayKind.Scaled, token);
        }
        catch (OperationCanceledException)
        {
            return;
        }

        // Cancellation or destruction can still happen between the end of the delay and this
        // point, so both are checked again.
        if (!token.IsCancellationRequested && IsAlive)
        {
            Explode();
        }
    }

    private async Task DamageCluster(DestructableVoxels cluster, Vector3 point, float radius, PoolingSystem? pool)
    {
        try
        {
            var voxels = await cluster.RunDamageJob(new Halvrick.Kestrun.DamageData(point, radius, DamageDataId), Allocator.Persistent);
            try
            {
                // The cluster may have been destroyed while the job ran, and its material and
                // transform are needed for the debris.
                if (DestructionEffectTemplate is not null && pool is not null && cluster.IsAlive)
                {
                    pool.PlayVoxelDebris(DestructionEffectTemplate, voxels, cluster.DebrisMaterial, cluster.Transform.LocalToWorldMatrix);
                }
            }
            finally
            {
                // The persistent allocation is released on every path, including when no debris is
                // played or playing it throws.
                voxels.Dispose();
            }
        }
        catch (Exception exception) when (exception is not OperationCanceledException)
        {
            // The caller discards the task, so this log entry is where a failed carve shows up; a
            // cancelled one is not logged.
            Log.Exception(exception, $"The bomb {Name} could not carve {cluster.Name}");
        }
    }
}
