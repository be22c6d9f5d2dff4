/*
 * Update moves the launcher through three stages: wait out the delay, wait to be clear of the
 * no-fire point, then fire volleys until the limit and stay idle. The bonus processor supplies the
 * target and the no-fire area, while the pool is injected. Rockets are borrowed from that pool and
 * listed so that Dispose can send back those still active.
 */
using System.Numerics;
using Engine.Core;
using Engine.Di;
using Engine.Mathematics;
using Halvrick.Pooling;

namespace Halvrick.Vehicles;

/// <summary>
/// The launcher on the vehicle: once the vehicle has left the no-fire area around its start it fires its
/// volleys of pooled rockets at the level's weapons target, or a metre ahead of itself without one.
/// </summary>
public sealed class RocketLauncher : Behaviour, IDisposable, IResableBonus
{
    private readonly List<Rocket> _rockets = [];
    private PoolingSystem? _pool;
    private RocketLauncherTarget? _target;
    private Transform? _noFirePoint;
    private float _noFireRadius;
    private float _delayLeft;
    private float _cooldownLeft;
    private int _volleys;
    private bool _firing;
    private bool _done;
    private RandomSource _random = new(17);

    public float Dispersion { get; set; } = 1.5f;

    public float LaunchCooldown { get; set; } = 0.6f;

    public int RocketsPerLaunch { get; set; } = 2;

    public int MaxLaunches { get; set; } = 3;

    public float FirstLaunchDelay { get; set; }

    public float RocketSpeed { get; set; } = 40f;

    public Template? RocketTemplate { get; set; }

    /// <summary>Firing has begun.</summary>
    public bool IsUsed { get; private set; }

    public IReadOnlyList<Rocket> Rockets => _rockets;

    [Inject]
    public void Construct(PoolingSystem? pool = null) => _pool = pool;

    public void SetRandom(RandomSource random) => _random = random;

    public void SetTarget(RocketLauncherTarget? target) => _target = target;

    public void SetNoFireArea(Transform? point, float radius)
    {
        _noFirePoint = point;
        _noFireRadius = radius;
    }

    public void Dispose()
    {
        if (!IsAlive)
        {
            return;
        }

        _done = true;
        GameObject.Destroy(GameObject);
        foreach (var rocket in _rockets)
        {
            // Inactive rockets are skipped; Rocket.Dispose ends the flight of the others and
            // returns them to the pool at once.
            if (rocket.IsAlive && rocket.GameObject.ActiveSelf)
            {
                rocket.Dispose();
            }
        }

        _rockets.Clear();
    }

    protected override void Start()
    {
        IsUsed = false;
        // Copied once, so FirstLaunchDelay must be set before Start to take effect.
        _delayLeft = FirstLaunchDelay;
    }

    protected override void Update()
    {
        if (_done)
        {
            return;
        }

        if (!_firing)
        {
            if (_delayLeft > 0f)
            {
                _delayLeft -= World.Time.DeltaTime;
                return;
            }

            // With a radius of 10, fire is held at 9.9 m but may begin at exactly 10 m; a missing
            // or dead point holds nothing back. Not checked again once firing has begun.
            if (_noFirePoint is { IsAlive: true } point && Vector3.DistanceSquared(Transform.Position, point.Position) < _noFireRadius * _noFireRadius)
            {
                return;
            }

            // Set before any rocket leaves, so the bonus counts as used even if the pool yields
            // none.
            IsUsed = true;
            _firing = true;
            _volleys = 0;
            _cooldownLeft = 0f;
        }

        _cooldownLeft -= World.Time.DeltaTime;
        if (_cooldownLeft > 0f)
        {
            return;
        }

        // With the defaults, volleys leave about 0, 0.6 and 1.2 s after firing begins; the check
        // near 1.8 s ends it.
        if (_volleys >= MaxLaunches)
        {
            _done = true;
            return;
        }

        FireVolley();
        _volleys++;
        _cooldownLeft = LaunchCooldown;
    }

    private void FireVolley()
    {
        var origin = Transform.Position;
        var forward = Transform.Forward;
        var aim = _target is { IsAlive: true } target ? target.Transform.Position : origin + forward;
        var dispersion = _target is { IsAlive: true } t ? t.Dispersion : Dispersion;

        // The target's lift, or the rocket's own when the level has no target.
        var lift = _target is { IsAlive: true } lifted ? lifted.UpwardLift : 1f;
        for (var i = 0; i < RocketsPerLaunch; i++)
        {
            // Ends this volley early, yet Update still counts it, so a launcher without rockets
            // stops after MaxLaunches tries.
            if (_pool?.Pool<Rocket>(RocketTemplate, origin, MathX.LookRotation(forward, Vector3.UnitY)) is not { } rocket)
            {
                Log.Warning($"{Name} has no rocket to fire");
                return;
            }

            var p = aim + (_random.InsideUnitSphere() * dispersion);
            // The offset keeps its length because Rocket.Launch derives the climb time from it:
            // 100 m with lift 1 gives 100 * 1 / 500 = 0.2 s.
            rocket.Launch(p - origin, p, RocketSpeed, lift);
            _rockets.Add(rocket);
        }
    }
}
