/*
 * Runs a weapon that fires timed volleys, and the pooled shots it fires. Permission to fire resets
 * the launcher's counters; its Update then counts the wait down and calls Fire, which takes each
 * shot from the pool and hands it a scattered direction and the remote radius. From there the
 * projectile runs itself: Launch prepares the bomb and starts the flight, FixedUpdate moves it,
 * and a detonated bomb or a spent timer ends it. Since copies are reused, Launch has to set again
 * whatever the last flight changed.
 */
using System.Numerics;
using Engine.Core;
using Engine.Di;
using Engine.Mathematics;
using Engine.Physics;
using Engine.Rendering;
using Halvrick.Pooling;

namespace Halvrick.Vehicles;

/// <summary>Fires volleys of pooled explosive projectiles forward once the vehicle's weapons are let fire.</summary>
public sealed class ProjectilesLauncher : BaseWeapon
{
    private PoolingSystem? _pool;
    /// <summary>
    /// Optional, like the pool: without it the launcher keeps its own property values, and without
    /// a pool Fire launches no projectiles.
    /// </summary>
    private RemoteWeaponsConfigurator? _remote;
    private RandomSource _random = new(23);
    private bool _firing;
    private float _wait;
    private int _volleys;
    private float _cooldown;
    private float _dispersion;

    public float Dispersion { get; set; } = 0.05f;

    public float LaunchDelay { get; set; } = 0.2f;

    public float LaunchCooldown { get; set; } = 0.8f;

    public int ProjectilesPerLaunch { get; set; } = 1;

    public int MaxLaunches { get; set; } = 5;

    public string RemoteConfigId { get; set; } = string.Empty;

    public Template? ProjectileTemplate { get; set; }

    public ParticleSystem? LaunchEffect { get; set; }

    public event Action? OnLaunch;

    /// <summary>The remote explosion radius of this launcher's projectiles; 0 keeps each projectile's own.</summary>
    public float ProjectileExplosionRaduisRemoteData { get; private set; }

    public bool IsFiring => _firing;

    [Inject]
    public void Construct(PoolingSystem? pool = null, RemoteWeaponsConfigurator? remote = null)
    {
        _pool = pool;
        _remote = remote;
    }

    public void SetRandom(RandomSource random) => _random = random;

    /// <summary>
    /// Starts a fresh sequence, with the full volley count again. Cooldown and dispersion are
    /// copied here, so changing their properties mid-sequence has no effect until the next call,
    /// whereas MaxLaunches and ProjectilesPerLaunch are read live.
    /// </summary>
    public override void OnFireAllowed()
    {
        _firing = true;
        _wait = LaunchDelay;
        _volleys = 0;
        _cooldown = LaunchCooldown;
        _dispersion = Dispersion;
    }

    public override void OnFireDisallowed() => _firing = false;

    protected override void Start()
    {
        if (ProjectileTemplate is not null)
        {
            _pool?.Preload<Projectile>(ProjectileTemplate, 1);
        }

        if (_remote?.TryFindConfig(RemoteConfigId, out var config) == true)
        {
            Dispersion = config.Dispersion;
            LaunchCooldown = config.LaunchCooldown;
            ProjectilesPerLaunch = config.ProjectilesPerLaunch;
            MaxLaunches = config.MaxLaunches;
            ProjectileExplosionRaduisRemoteData = config.Radius;
        }
    }

    protected override void OnDestroy() => _firing = false;

    protected override void Update()
    {
        if (!_firing)
        {
            return;
        }

        // With the defaults, volleys come at about 0.2, 1.0, 1.8, 2.6 and 3.4 seconds. The limit
        // is checked only after the next wait, so IsFiring stays true until about 4.2.
        _wait -= World.Time.DeltaTime;
        if (_wait > 0f)
        {
            return;
        }

        if (_volleys >= MaxLaunches)
        {
            _firing = false;
            return;
        }

        Fire();
        _volleys++;
        _wait = _cooldown;
    }

    private void Fire()
    {
        var p = Transform.Position;
        var f = Transform.Forward;
        for (var i = 0; i < ProjectilesPerLaunch; i++)
        {
            // An empty result ends this volley early, but OnLaunch is still raised and Update
            // still counts the volley.
            if (_pool?.Pool<Projectile>(ProjectileTemplate, p, MathX.LookRotation(f, Vector3.UnitY)) is not { } projectile)
            {
                break;
            }

            projectile.Launch(f + (_dispersion * _random.InsideUnitSphere()), ProjectileExplosionRaduisRemoteData);
            LaunchEffect?.Play(true);
        }

        OnLaunch?.Invoke();
    }
}

/// <summary>
/// A pooled projectile: it flies straight at its speed until its bomb goes off on a contact or its time is
/// up, then its trail fades and it returns to the pool.
/// </summary>
public sealed class Projectile : TrailedShot, ICollisionEnterHandler
{
    private Rigidbody? _body;
    private Vector3 _direction;
    private float _timer;
    /// <summary>
    /// Negative means not read yet; the first Launch with a bomb fills it in.
    /// </summary>
    private float _authoredRadius = -1f;

    public float LifeTime { get; set; } = 3f;

    public float Speed { get; set; } = 60f;

    public VoxelBomb? Bomb { get; set; }

    public float ExplosionRadius
    {
        get => Bomb?.ExplosionRadius ?? 0f;
        set
        {
            if (Bomb is not null)
            {
                Bomb.ExplosionRadius = value;
            }
        }
    }

    /// <summary>
    /// Fires the projectile. A remote radius applies to this flight only: pooled copies share their template's
    /// authored radius, so it is put back when no remote radius is given.
    /// </summary>
    public void Launch(Vector3 direction, float remoteRadius = 0f)
    {
        if (Bomb is not null)
        {
            if (_authoredRadius < 0f)
            {
                _authoredRadius = Bomb.ExplosionRadius;
            }

            // With an authored radius of 2, a remote 3 gives 3 for this flight, and a later launch
            // with 0 goes back to 2.
            Bomb.ExplosionRadius = remoteRadius > 0f ? remoteRadius : _authoredRadius;
            Bomb.Pool ??= Pool;
            Bomb.Recharge();
            Bomb.SetPhysical(true);
        }

        TrailParticles?.Play(true);
        var length = direction.Length();
        // A near-zero direction becomes exactly zero instead of being divided by its tiny length;
        // the projectile then keeps its rotation and has no speed until its time runs out.
        _direction = length <= 1e-5f ? Vector3.Zero : direction / length;
        _body ??= GetComponent<Rigidbody>();
        if (_direction != Vector3.Zero)
        {
            Transform.Rotation = MathX.LookRotation(_direction, Vector3.UnitY);
        }

        _timer = LifeTime;
        BeginFlight();
    }

    public void OnCollisionEnter(Collision collision) => Bomb?.TryTriggerExplosion();

    protected override void FixedUpdate()
    {
        if (!IsFlying)
        {
            return;
        }

        // A contact only triggers the bomb; the flight ends here, on a later fixed step, before
        // the projectile is moved again.
        if (Bomb is { IsExploded: true })
        {
            EndFlight();
            return;
        }

        if (_body is { } body)
        {
            // Set anew on each step, so gravity or a glancing contact cannot lastingly bend or
            // slow the flight.
            body.LinearVelocity = Speed * _direction;
        }
        else
        {
            Transform.Position += Speed * _direction * World.Time.FixedDeltaTime;
        }

        _timer -= World.Time.FixedDeltaTime;
        if (_timer <= 0f)
        {
            EndFlight();
        }
    }

    private void EndFlight()
    {
        Bomb?.SetPhysical(false);
        EndTrailedFlight();
    }
}
