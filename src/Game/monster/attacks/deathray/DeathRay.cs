using System.Numerics;
using System.Runtime.CompilerServices;
using Engine.Animation;
using Engine.Audio;
using Engine.Core;
using Engine.Di;
using Engine.Jobs;
using Engine.Mathematics;
using Engine.Physics;
using Halvrick.Core.Levels;
using Halvrick.Inputs;
using Halvrick.Pooling;
using Halvrick.Remote;
using Halvrick.Sound;
using Halvrick.Vehicles;
using VoxelEngine;
using VoxelEngine.Effects;

namespace Halvrick.Monster;

/// <summary>
/// The monster's laser. While switched on it fires and recharges in turn: a shot sweeps its aim along the
/// track through the vehicle, from ahead of it to behind it, burning voxels and hurting what it strikes
/// at most once per damage cooldown; once it has burnt voxels it locks on and chases the vehicle to the
/// end of the shot. A shield in its way takes the hits and keeps the vehicle's voxels whole.
/// </summary>
public sealed class DeathRay : BaseMonsterAttackSpawner, IAttackComponent
{
    public const float RayOffset = 2f;
    public const string DamageDataId = "Laser";

    /// <summary>How many things one cast of the ray may strike.</summary>
    public const int HitsPerCast = 3;

    private const float AimRayExtraLength = 10f;

    // Wider than the three hits the ray uses: the cast also sees triggers (the shield's bubble is one)
    // and drops the others before it keeps its three.
    private readonly RaycastHit[] _castBuffer = new RaycastHit[16];
    private PlayerVehicleController? _playerController;
    private PoolingSystem? _pool;
    private IAudioEngine? _audio;
    private Vector3 _aimWorldPosition;
    private Vector3 _endPoint;
    private bool _isAttackEnabled;
    private bool _isLocked;
    private bool _isShooting;
    private float _rayStartTime;
    private float _rayEndTime;
    private float _lastDamageTime;
    private readonly RayPath _rayPath = new();
    private uint _raySoundPlayingId;
    private uint _raySoundId = SoundIds.EVENTS.BOSS_LASER;
    private uint _lockSoundId;

    public override AttackSpawnerKind Kind => AttackSpawnerKind.DeathRay;

    public float DamageCooldown { get; set; } = 0.1f;

    public float StartDistance { get; set; } = 10f;

    public float FireTime { get; set; } = 2f;

    public float RechargeTime { get; set; } = 3f;

    public float ExplosionRadius { get; set; } = 0.8f;

    public float RayTrackOffset { get; set; } = 6f;

    public Vector3 TargetOffset { get; set; }

    public Vector3 RandomDispersion { get; set; }

    public LockedRaySpeed LockedRaySpeed { get; set; } = new();

    public LayerMask RayCollisionMask { get; set; } = LayerMask.Everything;

    public Template? DestructionEffectPrefab { get; set; }

    public Template? ExplosionPrefab { get; set; }

    public LaserLineRenderer? Laser { get; set; }

    /// <summary>The shot's elapsed fraction to its progress along the sweep.</summary>
    public AnimationCurve RayMoveCurve { get; set; } = AnimationCurve.Linear(0f, 0f, 1f, 1f);

    /// <summary>The sound event that plays while a shot burns, by its name in the sound bank.</summary>
    public string RaySoundEvent { get; set; } = "boss_laser";

    /// <summary>Played once when the ray locks on; empty plays nothing.</summary>
    public string LockSoundEvent { get; set; } = "";

    /// <summary>Draws the scatter of the aimed point; tests fix it.</summary>
    public RandomSource Random { get; set; } = RandomSource.Shared;

    public Vector3 AimWorldPosition => _aimWorldPosition;

    public Vector3 EndPoint => _endPoint;

    public bool IsAttackEnabled => _isAttackEnabled;

    public bool IsShooting => _isShooting;

    public bool IsLocked => _isLocked;

    public float RayStartTime => _rayStartTime;

    public float RayEndTime => _rayEndTime;

    public RayPath Path => _rayPath;

    /// <summary>Raised each time the ray hands its damage to a receiver (the vehicle, or whatever stood in its way).</summary>
    public event Action? DamageDealt;

    /// <summary>Damage ticks started, those that struck something, for the tests and the debug overlay.</summary>
    public int TicksStarted { get; private set; }

    [Inject]
    public void Construct(PlayerVehicleController? playerController = null, PoolingSystem? pool = null, IAudioEngine? audio = null)
    {
        _playerController = playerController;
        _pool = pool;
        _audio = audio;
    }

    public void SetServices(PlayerVehicleController? playerController, PoolingSystem? pool, IAudioEngine? audio = null) => Construct(playerController, pool, audio);

    /// <summary>
    /// Switched off mid-shot, the shot ends there and then rather than at the ray's next update: a race that
    /// ends switches its attacks off and may stop updating them before that update comes.
    /// </summary>
    public void SetAttackActive(bool active)
    {
        _isAttackEnabled = active;
        Transform.Position = GetOriginPosition();
        if (!active && _isShooting)
        {
            DisableRay(World.Time.TimeSinceStart);
        }
    }

    /// <summary>A shot runs to its end by itself and the ray keeps no pooled objects, so a race's reset has nothing to return.</summary>
    public void ResetAttack()
    {
    }

    public void Lock()
    {
        _isLocked = true;
        if (_lockSoundId != 0)
        {
            Sound.PostEvent(_lockSoundId, GameObject);
        }

        if (ExplosionPrefab is not null && _pool is not null)
        {
            var effect = _pool.Pool<PoolableParticles>(ExplosionPrefab, _endPoint, Quaternion.Identity);
            if (effect is not null)
            {
                effect.Pool ??= _pool;
            }
        }
    }

    /// <summary>The sweep of a shot laid through <paramref name="aimed"/>: from beyond it in +z to behind it in −z.</summary>
    public static RayPath PlanSweep(Vector3 aimed, float startDistance, float trackOffset, LockedRaySpeed speed) =>
        PlanSweep(new RayPath(), aimed, startDistance, trackOffset, speed);

    /// <summary>Lays the sweep into <paramref name="path"/>; the ray keeps one path for all its shots.</summary>
    public static RayPath PlanSweep(RayPath path, Vector3 aimed, float startDistance, float trackOffset, LockedRaySpeed speed)
    {
        path.StartPosition = aimed + new Vector3(0f, 0f, startDistance + trackOffset);
        path.EndPosition = aimed - new Vector3(0f, 0f, trackOffset);
        path.PlannedPathUp = Vector3.UnitY;
        path.LockedSpeedConfig = speed;
        return path;
    }

    protected override void Start()
    {
        _raySoundId = string.IsNullOrEmpty(RaySoundEvent) ? 0 : SoundHash.Hash(RaySoundEvent);
        _lockSoundId = string.IsNullOrEmpty(LockSoundEvent) ? 0 : SoundHash.Hash(LockSoundEvent);
        Laser ??= GetComponentInChildren<LaserLineRenderer>(includeInactive: true);
        Laser?.SetActive(false);
        if (ExplosionPrefab is not null)
        {
            _pool?.Preload<PoolableParticles>(ExplosionPrefab, 1);
        }
    }

    protected override void Update()
    {
        var t = World.Time.TimeSinceStart;
        var vehicle = _playerController?.Vehicle;
        if (vehicle is { IsAlive: true } && _isAttackEnabled)
        {
            if (!_isShooting)
            {
                if (t > _rayEndTime + RechargeTime)
                {
                    _isShooting = true;
                    _rayStartTime = t;
                    _lastDamageTime = t - DamageCooldown;
                    EnableRay(vehicle, t);
                }

                return;
            }

            Transform.Position = GetOriginPosition();
            if (_rayStartTime + FireTime < t)
            {
                DisableRay(t);
                return;
            }

            MoveRay(vehicle, t);
            if (t > _lastDamageTime + DamageCooldown)
            {
                DamageTick(vehicle, _aimWorldPosition, t);
            }
        }
        else if (_isShooting)
        {
            DisableRay(t);
        }
    }

    /// <summary>A ray switched off with its object must not leave its beam and sound on for when it comes back.</summary>
    protected override void OnDisable()
    {
        if (_isShooting)
        {
            DisableRay(World.Time.TimeSinceStart);
        }
    }

    protected override void OnDestroy()
    {
        if (_isShooting)
        {
            StopSound();
        }

        if (ExplosionPrefab is not null)
        {
            _pool?.Unload<PoolableParticles>(ExplosionPrefab);
        }
    }

    private IAudioEngine Sound => _audio ??= SoundEngineAudio.Of(World);

    private static Vector3 Scatter(Vector3 dispersion, Vector3 unit) => new(dispersion.X * unit.X, dispersion.Y * unit.Y, dispersion.Z * unit.Z);

    private static Vector3 CentreOfMass(VehicleController vehicle) =>
        vehicle.GetComponent<Rigidbody>() is { } body ? body.WorldCenterOfMass : vehicle.Transform.Position;

    private void EnableRay(VehicleController vehicle, float t)
    {
        var aimed = CentreOfMass(vehicle) + TargetOffset + Scatter(RandomDispersion, Random.InsideUnitSphere());
        PlanSweep(_rayPath, aimed, StartDistance, RayTrackOffset, LockedRaySpeed);
        Laser?.SetActive(true);
        MoveRay(vehicle, t);
        _raySoundPlayingId = _raySoundId == 0 ? 0 : Sound.PostEvent(_raySoundId, GameObject);
    }

    private void DisableRay(float t)
    {
        _rayEndTime = t;
        _isLocked = false;
        _isShooting = false;
        Laser?.SetActive(false);
        StopSound();
    }

    private void StopSound()
    {
        if (_raySoundPlayingId != 0)
        {
            Sound.StopPlayingId(_raySoundPlayingId, 1000, FadeCurve.Exp1);
            _raySoundPlayingId = 0;
        }
    }

    private void MoveRay(VehicleController vehicle, float t)
    {
        if (_isLocked)
        {
            var target = CentreOfMass(vehicle) + TargetOffset + Scatter(RandomDispersion, Random.InsideUnitSphere());
            _aimWorldPosition = _rayPath.MoveTowardLocked(_aimWorldPosition, target, World.Time.DeltaTime);
        }
        else
        {
            var fraction = FireTime > 0f ? (t - _rayStartTime) / FireTime : 1f;
            _aimWorldPosition = _rayPath.MoveThrough(RayMoveCurve.Evaluate(fraction));
        }

        var origin = GetOriginPosition();
        var hits = default(RayHits);
        var count = Cast(origin, _aimWorldPosition, Vector3.Distance(_aimWorldPosition, origin) + AimRayExtraLength, ref hits);
        if (count > 0)
        {
            var result = hits[0];
            for (var i = 0; i < count; i++)
            {
                if (IsShield(hits[i]))
                {
                    result = hits[i];
                    break;
                }
            }

            _endPoint = result.Point;
            Laser?.SetHit(result.Point, result.Normal);
        }
        else
        {
            _endPoint = _aimWorldPosition;
            Laser?.SetMiss(_aimWorldPosition);
        }
    }

    /// <summary>
    /// One damage tick at <paramref name="aim"/>. Its hits are copied out of the shared cast buffer before
    /// anything waits, so a later cast cannot change what this tick burns. Every hit that deals damage
    /// starts the cooldown, so a shield or a receiver in the way takes one hit per cooldown whatever the
    /// frame rate; a tick that only strikes bare road or walls starts none, so the sweep looks again next
    /// frame and a fast vehicle cannot slip through the ray between two ticks.
    /// </summary>
    private void DamageTick(VehicleController vehicle, Vector3 aim, float t)
    {
        var origin = GetOriginPosition();
        var hits = default(RayHits);
        var count = Cast(origin, aim, Vector3.Distance(aim, origin) + RayOffset, ref hits);
        if (count == 0)
        {
            return;
        }

        TicksStarted++;
        var shieldActive = false;
        for (var i = 0; i < count; i++)
        {
            shieldActive |= IsShield(hits[i]);
        }

        for (var i = 0; i < count; i++)
        {
            var collider = hits[i].Collider;
            if (collider is not { IsAlive: true })
            {
                continue;
            }

            // A vehicle's clusters ride under the one box that carries it, so the struck collider's own clusters count too.
            if (!shieldActive && (collider.GetComponent<DestructableVoxels>() ?? collider.GetComponentInChildren<DestructableVoxels>()) is { } cluster)
            {
                // Counted from the tick, not from the burn's end: ticks must not pile up on a cluster while its job runs.
                _lastDamageTime = t;
                _ = Burn(cluster, hits[i].Point, vehicle);
            }
            else if (HasDamageProvider && collider.GetComponent<IDamageReceiver>() is { } receiver)
            {
                _lastDamageTime = t;
                receiver.ReceiveDamage(ProduceDamage());
                DamageDealt?.Invoke();
            }
        }
    }

    private async Task Burn(DestructableVoxels cluster, Vector3 point, VehicleController vehicle)
    {
        try
        {
            var voxels = await cluster.RunDamageJob(new Halvrick.Kestrun.DamageData(point, ExplosionRadius, DamageDataId), Allocator.Persistent);
            try
            {
                if (DestructionEffectPrefab is not null && _pool is not null && cluster.IsAlive)
                {
                    _pool.PlayVoxelDebris(DestructionEffectPrefab, voxels, cluster.DebrisMaterial, cluster.Transform.LocalToWorldMatrix);
                }
            }
            finally
            {
                voxels.Dispose();
            }

            if (!IsAlive)
            {
                return;
            }

            if (HasDamageProvider && vehicle.IsAlive && vehicle.GetComponent<IDamageReceiver>() is { } receiver)
            {
                receiver.ReceiveDamage(ProduceDamage());
                DamageDealt?.Invoke();
            }

            if (_isShooting && !_isLocked)
            {
                Lock();
            }
        }
        catch (Exception exception) when (exception is not OperationCanceledException)
        {
            Log.Exception(exception, $"The death ray {Name} could not burn {cluster.Name}");
        }
    }

    private static bool IsShield(in RaycastHit hit) =>
        hit.Collider is { } collider && collider.GameObject.Layer == LevelLayers.ShieldLayer;

    /// <summary>
    /// The first <see cref="HitsPerCast"/> things a ray from <paramref name="origin"/> toward <paramref name="target"/>
    /// strikes, nearest first. Triggers do not stop the ray, except the shield's bubble.
    /// </summary>
    private int Cast(Vector3 origin, Vector3 target, float length, ref RayHits into)
    {
        var direction = target - origin;
        if (direction.LengthSquared() < 1e-10f)
        {
            return 0;
        }

        var found = PhysicsWorld.Of(World).RaycastNonAlloc(origin, Vector3.Normalize(direction), _castBuffer, length, RayCollisionMask.Value, QueryTriggerInteraction.Collide);
        var kept = 0;
        for (var i = 0; i < found && kept < HitsPerCast; i++)
        {
            var hit = _castBuffer[i];
            if (hit.Collider is { } collider && (!collider.IsTrigger || IsShield(hit)))
            {
                into[kept++] = hit;
            }
        }

        Array.Clear(_castBuffer, 0, found);
        return kept;
    }

    [InlineArray(HitsPerCast)]
    private struct RayHits
    {
        private RaycastHit _hit;
    }
}
