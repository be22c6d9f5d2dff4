namespace Engine.Tween;

/// <summary>Blends two values; <paramref name="t"/> may leave 0..1 for overshooting eases.</summary>
public delegate T TweenLerp<T>(T from, T to, float t);

/// <summary>
/// Moves one value from where it is when the tween starts to an end value, through a getter and a setter.
/// The start is read when the tween starts (after its delay), not when it is made.
/// </summary>
public sealed class Tweener<T> : Tween
{
    private Func<T> _getter;
    private Action<T> _setter;
    private TweenLerp<T> _lerp;
    private Func<T, T, float>? _distance;
    private Func<T, T, T>? _add;
    private T _start = default!;
    private T _end;
    private T _givenEnd;
    private bool _fromCurrent;
    private bool _hasFromValue;
    private T _fromValue = default!;
    private bool _relative;
    private float _given;

    internal Tweener(TweenRunner runner, Func<T> getter, Action<T> setter, T end, float duration, TweenLerp<T> lerp, Func<T, T, float>? distance, Func<T, T, T>? add)
        : base(runner)
    {
        _getter = getter;
        _setter = setter;
        _end = end;
        _givenEnd = end;
        _lerp = lerp;
        _given = Math.Max(0f, duration);
        Duration = _given;
        _distance = distance;
        _add = add;
    }

    /// <summary>Sets a pooled tweener up as a new one would be.</summary>
    internal void Init(Func<T> getter, Action<T> setter, T end, float duration, TweenLerp<T> lerp, Func<T, T, float>? distance, Func<T, T, T>? add)
    {
        Revive();
        _fromCurrent = false;
        _hasFromValue = false;
        _fromValue = default!;
        _relative = false;
        _start = default!;
        _getter = getter;
        _setter = setter;
        _end = end;
        _givenEnd = end;
        _lerp = lerp;
        _distance = distance;
        _add = add;
        _given = Math.Max(0f, duration);
        Duration = _given;
    }

    public T StartValue => _start;

    public T EndValue => _end;

    /// <summary>Plays backwards: from the given end value to the value the target has at start.</summary>
    public Tweener<T> From()
    {
        ThrowIfStarted(nameof(From));
        _fromCurrent = true;
        return this;
    }

    /// <summary>Starts from <paramref name="value"/> rather than the target's value at start.</summary>
    public Tweener<T> From(T value)
    {
        ThrowIfStarted(nameof(From));
        _hasFromValue = true;
        _fromValue = value;
        return this;
    }

    /// <summary>The end value counts from the start value (end = start + given end).</summary>
    public Tweener<T> SetRelative(bool relative = true)
    {
        ThrowIfStarted(nameof(SetRelative));
        if (relative && _add is null)
        {
            throw new NotSupportedException($"A tween of {typeof(T).Name} cannot be relative.");
        }

        _relative = relative;
        return this;
    }

    /// <summary>
    /// Plays again from the target's current value to a new end, keeping every setting; the tween must have
    /// been kept (auto-kill off). Allocates nothing, so a pooled object can reuse one tween for every use.
    /// </summary>
    public Tweener<T> Replay(T end)
    {
        _end = _givenEnd = end;
        ReplayFromCurrent();
        return this;
    }

    protected override void OnReplay() => Duration = _given;

    protected override void OnPooled()
    {
        // The pool must not keep the last owner's objects alive through its getter and setter.
        _getter = null!;
        _setter = null!;
        _start = default!;
        _end = default!;
        _givenEnd = default!;
        _fromValue = default!;
    }

    internal override bool CanBeSpeedBased => _distance is not null;

    protected override void Startup()
    {
        var current = _hasFromValue ? _fromValue : _getter();
        var end = _relative ? _add!(current, _givenEnd) : _givenEnd;
        if (_fromCurrent)
        {
            (_start, _end) = (end, current);
        }
        else
        {
            (_start, _end) = (current, end);
        }

        if (IsSpeedBased)
        {
            // The duration given was a speed in units (or degrees) per second.
            var speed = _given;
            Duration = speed > 0f ? _distance!(_start, _end) / speed : 0f;
        }
    }

    protected override void Apply(float progress, bool fire, bool freshLoop, bool forward)
    {
        try
        {
            _setter(_lerp(_start, _end, EaseFunction(progress)));
        }
        catch (Exception e)
        {
            Fault(e);
        }
    }
}
