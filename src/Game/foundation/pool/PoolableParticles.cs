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

    private readonly ParticleReturnWatch<IParticleEffect> _watch;
    private IParticleEffect? _particleSystem;
    private bool _warnedMissingSystem;

    public PoolableParticles() =>
        _watch = new ParticleReturnWatch<IParticleEffect>(s => s.Stopped += OnStopped, s => s.Stopped -= OnStopped, AnyParticleAlive, CheckCooldown);

    public bool AutoPushToPool { get; set; } = true;

    /// <summary>The particle system on this object, found on first use.</summary>
    public IParticleEffect? ParticleSystem
    {
        get => _particleSystem ??= GetComponent<IParticleEffect>();
        set
        {
            _watch.Release();
            _particleSystem = value;
            if (IsActiveAndEnabled)
            {
                _watch.Follow(ParticleSystem);
            }
        }
    }

    /// <summary>Whether the alive check is running.</summary>
    public bool IsChecking => _watch.IsChecking;

    /// <summary>Starts the alive check on demand, for effects that do not start it on their own.</summary>
    public void PushToPoolWhenNoParticlesAlive()
    {
        if (!IsActiveAndEnabled)
        {
            Log.Warning($"{this} is not active; its alive check was not started.");
            return;
        }

        _watch.StartCheck();
    }

    protected override void OnEnable()
    {
        _watch.Follow(ParticleSystem);

        // Every take starts a fresh wait: a reused effect must not inherit the clock of its last use.
        _watch.StopCheck();
        if (AutoPushToPool)
        {
            _watch.StartCheck();
        }
    }

    protected override void OnDisable()
    {
        _watch.StopCheck();
        _watch.Release();
    }

    protected override void OnDestroy() => _watch.Release();

    protected override void Update()
    {
        if (_watch.Tick(World.Time.UnscaledDeltaTime))
        {
            PushToPool();
        }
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

    private void OnStopped()
    {
        if (IsAlive)
        {
            PushToPool();
        }
    }
}
