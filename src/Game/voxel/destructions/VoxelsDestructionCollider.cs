using System.Numerics;
using Engine.Core;
using Engine.Di;
using Engine.Jobs;
using Engine.Physics;
using Engine.Tasks;
using Halvrick.Pooling;
using Halvrick.Utils;
using VoxelEngine;
using VoxelEngine.Destructions;
using VoxelEngine.Effects;

namespace Halvrick.Kestrun;

/// <summary>
/// The player vehicle's destruction: carves a sphere out of every cluster it strikes fast enough and,
/// when the cluster still stands, ploughs through it: the vehicle's bodies turn kinematic and are pushed
/// along the pre-impact direction at a speed that starts below the impact speed and falls every physics
/// step, carving a sphere every frame, until the speed is spent or the vehicle is no longer inside
/// clusters only. On the vehicle's root, beside its rigid body.
/// </summary>
public sealed class VoxelsDestructionCollider : Behaviour, ICollisionEnterHandler, ICollisionStayHandler, ICollisionExitHandler, Halvrick.Remote.IPenetrationSettings, Halvrick.Vehicles.IPenetrationSource
{
    public const int PreloadEffectsCount = 10;

    /// <summary>The body's depenetration speed cap while a penetration holds (not applied: the physics layer has no such cap).</summary>
    public const float MaxDepenetrationVelocity = 0.5f;

    private readonly Collider[] _penetrationCollidersCache = new Collider[4];
    private readonly Collider[] _overlapCollidersCache = new Collider[8];
    private int _hitDepth;
    private float _speedThreshold = 1f;
    private float _penetrationDeceleration = 100f;
    private float _initialPenetrationEnergyLoss = 0.3f;
    private Vector3 _penetrationCheckBoxSize;
    private Vector3 _penetrationChechBoxHalfExtents;
    private Rigidbody? _rigidBody;
    private bool _isInPenetration;
    private bool _isPenetrationValid;
    private Vector3 _initialPenetrationVelocity;
    private Vector3 _lastRigidbodyVelocity;
    private PoolableVoxelParticlesSystem? _activeParticles;
    private CancellationTokenSource? _activeCts;

    /// <summary>Raised when a penetration starts, with the pre-impact velocity.</summary>
    public event Action<Vector3>? Penetrated;

    public Template? DestructionEffectTemplate { get; set; }

    /// <summary>Radius of the sphere carved at a contact point, world units.</summary>
    public float ExplosionRadius { get; set; } = 1f;

    public LayerMask PenetrationCheckLayerMask { get; set; }

    public Vector3 PenetrationCheckBoxCenter { get; set; }

    public Vector3 PenetrationCheckBoxSize
    {
        get => _penetrationCheckBoxSize;
        set
        {
            _penetrationCheckBoxSize = value;
            _penetrationChechBoxHalfExtents = value * 0.5f;
        }
    }

    public Vector3 PenetrationSphereCenter { get; set; }

    public float PenetrationSphereRadius { get; set; }

    /// <summary>Divides the energy loss and the deceleration when positive: a larger one ploughs further.</summary>
    public float DestructionMultiplier { get; set; } = 1f;

    /// <summary>Speed above which contacts carve and a penetration may start; 0 when set to a value that is not positive.</summary>
    public float SpeedThreshold
    {
        get => _speedThreshold;
        set => _speedThreshold = value > 0f ? value : 0f;
    }

    /// <summary>Share of the speed lost as a penetration starts, in [0, 1].</summary>
    public float InitialPenetrationEnergyLoss
    {
        get => DestructionMultiplier > 0f ? _initialPenetrationEnergyLoss / DestructionMultiplier : _initialPenetrationEnergyLoss;
        set => _initialPenetrationEnergyLoss = float.IsNaN(value) ? _initialPenetrationEnergyLoss : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Speed lost per second while ploughing; 0 when set to a value that is not positive.</summary>
    public float PenetrationDeceleration
    {
        get => DestructionMultiplier > 0f ? _penetrationDeceleration / DestructionMultiplier : _penetrationDeceleration;
        set => _penetrationDeceleration = value > 0f ? value : 0f;
    }

    [Inject(Optional = true)]
    public PoolingSystem? Pool { get; set; }

    public bool IsInPenetration => _isInPenetration;

    /// <summary>The velocity a penetration starting now would take as the impact's.</summary>
    internal Vector3 InitialPenetrationVelocity => _initialPenetrationVelocity;

    protected override void Awake()
    {
        Pool?.Preload<PoolableVoxelParticlesSystem>(DestructionEffectTemplate, PreloadEffectsCount);
        _rigidBody = GetComponent<Rigidbody>();
    }

    protected override void OnEnable()
    {
        _activeCts?.Cancel();
        _activeCts?.Dispose();
        _activeCts = new CancellationTokenSource();
    }

    protected override void OnDisable() => _activeCts?.Cancel();

    protected override void OnDestroy()
    {
        _activeCts?.Cancel();
        _activeCts?.Dispose();
        _activeCts = null;
    }

    protected override void FixedUpdate()
    {
        if (_isInPenetration || _rigidBody is null)
        {
            return;
        }

        // One step behind the latest reading: at a collision, reported after its step, this is the pre-impact velocity.
        _initialPenetrationVelocity = _lastRigidbodyVelocity;
        _lastRigidbodyVelocity = _rigidBody.LinearVelocity;
    }

    protected override void Update()
    {
        if (_isInPenetration)
        {
            HitPoint(Transform.TransformPoint(PenetrationSphereCenter), PenetrationSphereRadius);
        }
    }

    // The engine reports a contact with the bodies' velocities from before the step that met it, so the
    // relative speed is the speed of the impact itself, as the solver found it.
    void ICollisionEnterHandler.OnCollisionEnter(Collision collision) => OnContact(collision);

    void ICollisionStayHandler.OnCollisionStay(Collision collision) => OnContact(collision);

    void ICollisionExitHandler.OnCollisionExit(Collision collision) => OnContact(collision);

    private void OnContact(Collision collision)
    {
        if (collision.ContactCount == 0 || collision.RelativeVelocity.Length() <= SpeedThreshold)
        {
            return;
        }

        var contact = collision.GetContact(0);
        if (PenetrationCheckLayerMask.Contains(contact.OtherCollider.GameObject.Layer))
        {
            HitPoint(contact.Point, ExplosionRadius);
        }
    }

    private void HitPoint(Vector3 point, float radius)
    {
        // A carve can switch a cluster's collider off at once, and the contact's exit then comes back here
        // before this loop is done: that inner hit gets a buffer of its own rather than clearing this one.
        var colliders = _hitDepth == 0 ? _penetrationCollidersCache : new Collider[_penetrationCollidersCache.Length];
        _hitDepth++;
        try
        {
            HitPoint(point, radius, colliders);
        }
        finally
        {
            _hitDepth--;
            Array.Clear(colliders);
        }
    }

    private void HitPoint(Vector3 point, float radius, Collider[] colliders)
    {
        int found = PhysicsWorld.Of(World).OverlapSphereNonAlloc(point, radius, colliders, PenetrationCheckLayerMask);
        for (int i = 0; i < found; i++)
        {
            var collider = colliders[i];
            if (_rigidBody is not null && collider.AttachedRigidbody == _rigidBody)
            {
                break;
            }

            if (collider.GetComponent<IDamageableCluster>() is not { } cluster)
            {
                continue;
            }

            FrameScheduler.Of(World).Run(() => DamageCluster(cluster, point, radius)).Forget();
            if (!_isInPenetration && IsFastEnough() && !cluster.IsCollapsed && _activeCts is { } cts)
            {
                var token = cts.Token;
                FrameScheduler.Of(World).Run(() => CheckPenetrationAsync(token)).Forget();
                FrameScheduler.Of(World).Run(() => PenetrateAsync(cluster, token)).Forget();
            }
        }
    }

    /// <summary>
    /// Whether the vehicle is moving fast enough to plough. The contact that asks is reported after the solver
    /// has already stopped the body against the cluster, so the body's velocity by then is a crawl however hard
    /// it hit: the reading from before the impact, the one the penetration takes its speed from, is the
    /// body's speed here.
    /// </summary>
    private bool IsFastEnough() => _rigidBody is not null && _initialPenetrationVelocity.Length() > SpeedThreshold;

    private async Task DamageCluster(IDamageableCluster cluster, Vector3 point, float radius)
    {
        var voxels = await cluster.RunDamageJob(point, radius, Allocator.Persistent);
        try
        {
            if (DestructionEffectTemplate is null || Pool is null)
            {
                return;
            }

            // Debris goes into one effect until it is full, instead of one effect per hit.
            if (_activeParticles is not { IsAlive: true } active || !active.GameObject.ActiveInHierarchy || active.IsMaxParticlesReached)
            {
                _activeParticles = Pool.TakeVoxelDebris(DestructionEffectTemplate);
            }

            if (_activeParticles is { } effect)
            {
                effect.OverrideMaterial(cluster.DebrisMaterial);
                effect.Play(voxels, cluster.Transform.LocalToWorldMatrix);
            }
        }
        finally
        {
            voxels.Dispose();
        }
    }

    /// <summary>True when the box holds at least one collider and every one belongs to a cluster.</summary>
    private bool CheckPenetration()
    {
        var center = Transform.TransformPoint(PenetrationCheckBoxCenter);
        int found = PhysicsWorld.Of(World).OverlapBoxNonAlloc(center, _penetrationChechBoxHalfExtents, _overlapCollidersCache, Transform.Rotation, PenetrationCheckLayerMask);
        bool onlyClusters = found > 0;
        for (int i = 0; i < found && onlyClusters; i++)
        {
            onlyClusters = _overlapCollidersCache[i].GetComponent<IDamageableCluster>() is not null;
        }

        Array.Clear(_overlapCollidersCache);
        return onlyClusters;
    }

    private async Task CheckPenetrationAsync(CancellationToken token)
    {
        _isPenetrationValid = true;
        try
        {
            while (!token.IsCancellationRequested)
            {
                await FrameScheduler.Of(World).NextFixedStep(token);
                if (!CheckPenetration())
                {
                    break;
                }
            }
        }
        catch (OperationCanceledException)
        {
            // Cancelled: the penetration ends below as well.
        }

        _isPenetrationValid = false;
    }

    private async Task PenetrateAsync(IDamageableCluster cluster, CancellationToken token)
    {
        _isInPenetration = true;
        float deceleration = PenetrationDeceleration;
        float loss = InitialPenetrationEnergyLoss;
        if (cluster.GameObject.GetComponent<VoxelsCollisionProcessor>()?.VoxelsMaterial is { } material)
        {
            loss = VoxelsDestructionMaterial.ModifyValue(loss, material.PenetrationEnergyLoss, material.PenetrationEnergyLossMode);
            deceleration = VoxelsDestructionMaterial.ModifyValue(deceleration, material.PenetrationDeceleration, material.PenetrationDecelerationMode);
        }

        var bodies = GetComponentsInChildren<Rigidbody>(includeInactive: true);
        foreach (var body in bodies)
        {
            body.IsKinematic = true;
        }

        var incoming = _initialPenetrationVelocity;
        var direction = incoming.Length() <= 0.00001f ? Vector3.Zero : Vector3.Normalize(incoming);
        float speed = incoming.Length() * (1f - loss);
        var kept = Vector3.Zero;
        Penetrated.SafeInvoke(incoming);

        var frames = FrameScheduler.Of(World);
        try
        {
            while (!token.IsCancellationRequested && speed >= 0f && _isPenetrationValid)
            {
                if (_rigidBody is { IsAlive: true } body)
                {
                    body.Position += direction * speed * World.Time.FixedDeltaTime;
                    kept = direction * speed;
                    body.LinearVelocity = kept;
                    _initialPenetrationVelocity = body.LinearVelocity;
                }

                speed -= deceleration * World.Time.FixedDeltaTime;
                await frames.NextFixedStep(token);
            }
        }
        catch (OperationCanceledException)
        {
            // A cancelled penetration (the vehicle disabled or re-enabled) still gives the bodies back below.
        }

        foreach (var body in bodies)
        {
            if (body.IsAlive)
            {
                body.IsKinematic = false;
            }
        }

        if (_rigidBody is { IsAlive: true } own)
        {
            own.LinearVelocity = kept;
        }

        // The readings stood still while ploughing; a later impact must start from the exit velocity.
        _lastRigidbodyVelocity = kept;
        _initialPenetrationVelocity = kept;
        _isInPenetration = false;
    }
}
