namespace Engine.Tween;

/// <summary>
/// Holds on to a tween by its life rather than its object: a recyclable tween goes back to the runner's
/// pool when it is killed and comes out again as someone else's, and a handle kept from before then does
/// nothing, so a late kill or pause cannot reach the new owner's tween. The default handle holds nothing.
/// </summary>
public readonly struct TweenHandle : IEquatable<TweenHandle>
{
    private readonly Tween? _tween;
    private readonly int _generation;

    internal TweenHandle(Tween tween, int generation)
    {
        _tween = tween;
        _generation = generation;
    }

    /// <summary>Still the life it was taken from (killed perhaps, but not yet recycled).</summary>
    public bool IsValid => _tween is not null && _tween.Generation == _generation;

    public bool IsActive => IsValid && _tween!.IsActive;

    public bool IsPlaying => IsValid && _tween!.IsPlaying;

    public bool IsComplete => IsValid && _tween!.IsComplete;

    /// <summary>The tween while the handle is valid; null after it was recycled.</summary>
    public Tween? Tween => IsValid ? _tween : null;

    public static bool operator ==(TweenHandle left, TweenHandle right) => left.Equals(right);

    public static bool operator !=(TweenHandle left, TweenHandle right) => !left.Equals(right);

    public float ElapsedPercentage(bool includeLoops = true) => IsValid ? _tween!.ElapsedPercentage(includeLoops) : 1f;

    public void Kill(bool complete = false)
    {
        if (IsValid)
        {
            _tween!.Kill(complete);
        }
    }

    public void Complete()
    {
        if (IsValid)
        {
            _tween!.Complete();
        }
    }

    public void Pause()
    {
        if (IsValid)
        {
            _tween!.Pause();
        }
    }

    public void Play()
    {
        if (IsValid)
        {
            _tween!.Play();
        }
    }

    public void Restart()
    {
        if (IsValid)
        {
            _tween!.Restart();
        }
    }

    public bool Equals(TweenHandle other) => ReferenceEquals(_tween, other._tween) && _generation == other._generation;

    public override bool Equals(object? obj) => obj is TweenHandle other && Equals(other);

    public override int GetHashCode() => HashCode.Combine(_tween, _generation);
}
