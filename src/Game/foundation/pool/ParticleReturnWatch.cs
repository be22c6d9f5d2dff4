namespace Halvrick.Pooling;

/// <summary>
/// How a pooled particle effect knows it is done: it follows the stop report of one particle source and
/// runs a periodic alive check in real time, so effects still finish while the game is paused or slowed.
/// The owner says how to subscribe, what counts as alive, and what going back to the pool means.
/// </summary>
/// <typeparam name="TSource">What reports the stop: the engine's particle system or an <see cref="IParticleEffect"/>.</typeparam>
public sealed class ParticleReturnWatch<TSource>
    where TSource : class
{
    private readonly Action<TSource> _subscribe;
    private readonly Action<TSource> _unsubscribe;
    private readonly Func<bool> _anyAlive;
    private readonly float _cooldown;
    private TSource? _subscribed;
    private bool _checking;
    private float _sinceCheck;

    /// <param name="subscribe">Adds the owner's stop handler to a source.</param>
    /// <param name="unsubscribe">Removes it again.</param>
    /// <param name="anyAlive">Whether the owner still has a live particle.</param>
    /// <param name="cooldown">Seconds of real time between alive checks.</param>
    public ParticleReturnWatch(Action<TSource> subscribe, Action<TSource> unsubscribe, Func<bool> anyAlive, float cooldown)
    {
        ArgumentNullException.ThrowIfNull(subscribe);
        ArgumentNullException.ThrowIfNull(unsubscribe);
        ArgumentNullException.ThrowIfNull(anyAlive);
        _subscribe = subscribe;
        _unsubscribe = unsubscribe;
        _anyAlive = anyAlive;
        _cooldown = cooldown;
    }

    /// <summary>Whether the alive check is running.</summary>
    public bool IsChecking => _checking;

    /// <summary>Follows <paramref name="source"/>'s stop report instead of the one followed so far; none keeps the current one.</summary>
    public void Follow(TSource? source)
    {
        if (source is null || ReferenceEquals(source, _subscribed))
        {
            return;
        }

        Release();
        _subscribe(source);
        _subscribed = source;
    }

    /// <summary>Stops following any stop report.</summary>
    public void Release()
    {
        if (_subscribed is null)
        {
            return;
        }

        _unsubscribe(_subscribed);
        _subscribed = null;
    }

    /// <summary>Starts the alive check; one already running keeps its clock.</summary>
    public void StartCheck()
    {
        if (_checking)
        {
            return;
        }

        _checking = true;
        _sinceCheck = 0f;
    }

    public void StopCheck() => _checking = false;

    /// <summary>
    /// Advances the check by <paramref name="unscaledDeltaTime"/>. True when a check found nothing alive: the
    /// check has then stopped and the owner goes back to its pool.
    /// </summary>
    public bool Tick(float unscaledDeltaTime)
    {
        if (!_checking)
        {
            return false;
        }

        _sinceCheck += unscaledDeltaTime;
        if (_sinceCheck < _cooldown)
        {
            return false;
        }

        _sinceCheck = 0f;
        if (_anyAlive())
        {
            return false;
        }

        _checking = false;
        return true;
    }
}
