/*
 * Takes a bomb from idle through armed to exploded. FixedUpdate looks for colliders nearby and
 * calls TryTriggerExplosion, which either starts the countdown that Update runs down or calls
 * Explode at once. Explode queries again, checks the result for a shield, then starts a
 * DamageCluster task for each voxel collider; such a task may finish after Explode has returned.
 * FixedUpdate and Explode share one collider buffer, and both clear it after use. Recharge is what
 * makes a spent bomb usable again.
 */
using System.Numerics;
using Engine.Core;
using Engine.Di;
using Engine.Physics;
using Engine.Rendering;
using Engine.Tasks;
using Halvrick.Pooling;
using Engine.Jobs;
using VoxelEngine;
using VoxelEngine.Effects;

namespace Halvrick.Vehicles;

/// <summary>
/// The game's explosive: it arms when something on its trigger layers comes within its trigger radius (or
/// when told to), waits its delay in game time and explodes once, carving a sphere out of every cluster in
/// range and pushing loose bodies away. A shield in range spares the clusters. Pooled carriers recharge it.
/// </summary>
public sealed class VoxelBomb : Behaviour
{
    /// <summary>
    /// Caps what one query can report: with 60 colliders in reach, at most 50 are handled and the
    /// others are left alone.
    /// </summary>
    public const int BufferSize = 50;

    private readonly Collider[] _overlapCollidersCache = new Collider[BufferSize];
    private PoolingSystem? _pool;
    private Rigidbody? _rigidBody;
    /// <summary>
    /// Stays true from arming until Recharge, through the explosion as well, so one charge arms
    /// only once.
    /// </summary>
    private bool _isActivated;
    private bool _isTriggerEnabled = true;
    private bool _pending;
    private float _delayLeft;
    private float _explosionRadius = 5f;
    private float _detectionRadius = 5f;

    public event Action? Exploded;

    public GameObject? ViewRoot { get; set; }

    /// <summary>Pooled explosion flash, scaled to the blast.</summary>
    public Template? ExplosionEffectTemplate { get; set; }

    /// <summary>Pooled debris for the carved voxels; optional.</summary>
    public Template? DestructionEffectTemplate { get; set; }

    /// <summary>
    /// Reach for arming. A sticky bomb also searches with it when exploding, but the copy is taken
    /// in UpdateDetectionRadius, so call that after changing this value.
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
    /// A value set here lasts only while OverrideDetectionRadius is true; otherwise the next
    /// UpdateDetectionRadius replaces it.
    /// </summary>
    public float DetectionRadius
    {
        get => _detectionRadius;
        set => _detectionRadius = value;
    }

    public LayerMask TriggerMask { get; set; } = LayerMask.FromLayer(Halvrick.Core.Levels.LevelLayers.Monster);

    /// <summary>
    /// Applies to the arming query alone. Explode ignores trigger colliders, so by default one can
    /// set the bomb off without being hit by it.
    /// </summary>
    public QueryTriggerInteraction TriggerInteraction { get; set; } = QueryTriggerInteraction.Collide;

    public float ExplosionPhysicalForce { get; set; } = 20000f;

    public float ExplosionPhysicalRadiusMultiplier { get; set; } = 2f;

    public string DamageDataId { get; set; } = "VoxelBomb";

    public bool IsExploded { get; private set; }

    public bool IsActivated => _isActivated;

    /// <summary>Where the explosion and debris effects come from; a pooled carrier hands over its own pool.</summary>
    public PoolingSystem? Pool
    {
        get => _pool;
        set => _pool = value;
    }

    [Inject]
    public void Construct(PoolingSystem? pool = null) => _pool = pool;

    /// <summary>Arms the bomb; false when it already is. A delay of 0 or less explodes it within this call.</summary>
    public bool TryTriggerExplosion()
    {
        if (_isActivated)
        {
            return false;
        }

        _isActivated = true;
        if (ExplosionDelay > 0f)
        {
            _pending = true;
            _delayLeft = ExplosionDelay;
        }
        else
        {
            Explode();
        }

        return true;
    }

    /// <summary>
    /// Returns the bomb to idle and shows its view again. The trigger switch and the body's
    /// kinematic state keep their values, so a carrier that changed them has to reset them itself.
    /// </summary>
    public void Recharge()
    {
        _pending = false;
        _isActivated = false;
        IsExploded = false;
        ViewRoot?.SetActive(true);
    }

    public void SetPhysical(bool physical)
    {
        if (_rigidBody is { IsAlive: true } body)
        {
            body.IsKinematic = !physical;
        }
    }

    public void SetTriggerEnabled(bool enabled) => _isTriggerEnabled = enabled;

    public void UpdateDetectionRadius()
    {
        if (!OverrideDetectionRadius)
        {
            // With the default radii a plain bomb searches 5 units when it explodes and a sticky
            // one only 1.
            _detectionRadius = StickyExplosion ? TriggerRadius : _explosionRadius;
        }
    }

    public void Explode()
    {
        if (IsExploded)
        {
            return;
        }

        // Set before the event is raised, so a handler that calls Explode again returns at the
        // guard above.
        IsExploded = true;
        _pending = false;
        Exploded?.Invoke();
        ViewRoot?.SetActive(false);
        var position = Transform.Position;
        if (_pool is not null && ExplosionEffectTemplate is not null
            && _pool.Pool<PoolableParticles>(ExplosionEffectTemplate, position, Quaternion.Identity) is { } effect)
        {
            effect.Transform.LocalScale = new Vector3(MathF.Max(TriggerRadius, _explosionRadius));
        }

        var count = Math.Min(PhysicsWorld.Of(World).OverlapSphereNonAlloc(position, _detectionRadius, _overlapCollidersCache, TriggerMask, QueryTriggerInteraction.Ignore), BufferSize);
        var factor = 1f;
        // A separate pass, because the shield may come after a cluster in the buffer. One live
        // shield sets the factor to 0 for the whole blast, which reduces both the carve radius and
        // the push to 0.
        for (var i = 0; i < count; i++)
        {
            if (_overlapCollidersCache[i] is { IsAlive: true } c && c.GetComponent<ShieldDamageReceiver>() is not null)
            {
                factor = 0f;
                break;
            }
        }

        for (var i = 0; i < count; i++)
        {
            if (_overlapCollidersCache[i] is not { IsAlive: true } collider)
            {
                continue;
            }

            if (collider.GetComponentInParent<DestructableVoxels>() is { } cluster)
            {
                var point = position;
                if (StickyExplosion)
                {
                    // Moves the carve centre from the bomb towards the collider by TriggerRadius:
                    // with a radius of 1 and a collider 3 units away along X, the centre shifts by
                    // (1, 0, 0). Below a distance of about 0.00001 there is no usable direction,
                    // and normalizing a zero vector would give NaN, so the centre stays put.
                    var d = collider.Transform.Position - position;
                    point += d.LengthSquared() < 1e-10f ? Vector3.Zero : Vector3.Normalize(d) * TriggerRadius;
                }

                DamageCluster(cluster, point, factor * _explosionRadius).Forget();
                collider.AttachedRigidbody?.AddExplosionForce(factor * ExplosionPhysicalForce, point, ExplosionPhysicalRadiusMultiplier * _explosionRadius, 0f, ForceMode.Force);
            }
        }

        // Drops the references, so the bomb does not keep destroyed colliders reachable until its
        // next query.
        Array.Clear(_overlapCollidersCache);
    }

    protected override void Awake()
    {
        // The body must be found before SetPhysical runs, which does nothing without one. It then
        // stays kinematic until a carrier calls SetPhysical(true).
        _rigidBody = GetComponentInChildren<Rigidbody>(includeInactive: true);
        SetPhysical(false);
        UpdateDetectionRadius();
    }

    /// <summary>
    /// Stops the countdown but leaves the bomb activated, so switching it on again neither resumes
    /// the wait nor lets it re-arm before Recharge.
    /// </summary>
    protected override void OnDisable() => _pending = false;

    protected override void Update()
    {
        if (!_pending)
        {
            return;
        }

        // With 0.5 seconds left and frames of 0.2, the rest goes 0.3, 0.1, -0.1, and the bomb
        // explodes on the third frame.
        _delayLeft -= World.Time.DeltaTime;
        if (_delayLeft <= 0f)
        {
            Explode();
        }
    }

    protected override void FixedUpdate()
    {
        if (!_isTriggerEnabled || _isActivated)
        {
            return;
        }

        var found = PhysicsWorld.Of(World).OverlapSphereNonAlloc(Transform.Position, TriggerRadius, _overlapCollidersCache, TriggerMask, TriggerInteraction);
        // Cleared before arming, because with no delay TryTriggerExplosion runs Explode at once,
        // and that fills the same buffer.
        Array.Clear(_overlapCollidersCache, 0, Math.Min(found, BufferSize));
        if (found > 0)
        {
            TryTriggerExplosion();
        }
    }

    private async Task DamageCluster(DestructableVoxels cluster, Vector3 point, float radius)
    {
        // Nobody awaits this task, so a failure is logged here or it would go unnoticed.
        try
        {
            var removed = await cluster.RunDamageJob(new Halvrick.Kestrun.DamageData(point, radius, DamageDataId), Allocator.Persistent);
            try
            {
                if (DestructionEffectTemplate is not null && _pool?.TakeVoxelDebris(DestructionEffectTemplate) is { } debris && cluster.IsAlive)
                {
                    debris.OverrideMaterial(cluster.DebrisMaterial);
                    debris.Play(removed, cluster.Transform.LocalToWorldMatrix);
                }
            }
            finally
            {
                // The voxels come from the persistent allocator and must be released by hand,
                // whether or not debris was played.
                removed.Dispose();
            }
        }
        catch (Exception e)
        {
            Log.Exception(e, $"{Name} could not carve {cluster.Name}");
        }
    }
}
