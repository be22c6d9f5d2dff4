using Engine.Core;

namespace Halvrick.Pooling;

/// <summary>
/// A pooled particle effect that returns itself once it has nothing left to show: when its system
/// reports a stop, or when a periodic check finds no live particle.
/// </summary>
public class PoolableParticles : PoolableBehaviour
{
    /// <summary>Seconds of real time between alive checks, so effects still finish while the game is paused or slowed.</summary>
    public const float CheckCooldown = 0.5f;

    private IParticleEffect? _particleSystem;
    private IParticleEffect? _subscribed;
    private bool _checking;
    private float _sinceCheck;
    private bool _warnedMissingSystem;

    public bool AutoPushToPool { get; set; } = true;

    /// <summary>The particle system on this object, found on first use.</summary>
    public IParticleEffect? ParticleSystem
    {
        get => _particleSystem ??= GetComponent<IParticleEffect>();
        set
        {
            Unsubscribe();
            _particleSystem = value;
            if (IsActiveAndEnabled)
            {
                Subscribe();
            }
        }
    }

    /// <summary>Whether the alive check is running.</summary>
    public bool IsChecking => _checking;

    /// <summary>Starts the alive check on demand, for effects that do not start it on their own.</summary>
    public void PushToPoolWhenNoParticlesAlive()
    {
        if (!IsActiveAndEnabled)
        {
            Log.Warning($"{this} is not active; its alive check was not started.");
            return;
        }

        StartCheck();
    }

    protected override void OnEnable()
    {
        Subscribe();

        // Every take starts a fresh wait: a reused effect must not inherit the clock of its last use.
        _checking = false;
        if (AutoPushToPool)
        {
            StartCheck();
        }
    }

    protected override void OnDisable()
    {
        _checking = false;
        Unsubscribe();
    }

    protected override void OnDestroy() => Unsubscribe();

    protected override void Update()
    {
        if (!_checking)
        {
            return;
        }

        _sinceCheck += World.Time.UnscaledDeltaTime;
        if (_sinceCheck < CheckCooldown)
        {
            return;
        }

        _sinceCheck = 0f;
        if (AnyParticleAlive())
        {
            return;
        }

        _checking = false;
        PushToPool();
    }

    private void StartCheck()
    {
        if (_checking)
        {
            return;
        }

        _checking = true;
        _sinceCheck = 0f;
    }

    private bool AnyParticleAlive()
    {
        var system = ParticleSystem;
        if (system is not null)
        {
            return system.IsAlive(withChildren: true);
        }

        // Nothing can ever be alive without a system; returning it beats leaking an active copy forever.
        if (!_warnedMissingSystem)
        {
            _warnedMissingSystem = true;
            Log.Warning($"{this} has no particle system; it goes back to the pool at its first check.");
        }

        return false;
    }

    private void Subscribe()
    {
        var system = ParticleSystem;
        if (system is null || ReferenceEquals(system, _subscribed))
        {
            return;
        }

        Unsubscribe();
        system.Stopped += OnStopped;
        _subscribed = system;
    }

    private void Unsubscribe()
    {
        if (_subscribed is null)
        {
            return;
        }

        _subscribed.Stopped -= OnStopped;
        _subscribed = null;
    }

    private void OnStopped()
    {
        if (IsAlive)
        {
            PushToPool();
        }
    }
}
