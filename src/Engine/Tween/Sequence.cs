namespace Engine.Tween;

/// <summary>
/// A timeline of tweens, intervals and callbacks played as one tween. Tweens placed in it are driven and
/// controlled by it. Its layout is fixed once it starts.
/// </summary>
public sealed class Sequence : Tween
{
    private readonly List<Item> _items = [];
    private float _lastInsertTime;
    private float _time = float.NegativeInfinity;

    internal Sequence(TweenRunner runner)
        : base(runner)
    {
        EaseFunction = DefaultEase;
    }

    internal override Func<float, float> DefaultEase => Easing.Get(Ease.Linear);

    /// <summary>Sets a pooled sequence up as a new, empty one.</summary>
    internal void Init()
    {
        Revive();
        _lastInsertTime = 0f;
        _time = float.NegativeInfinity;
    }

    protected override void OnPooled()
    {
        // Parts marked recyclable go back with their sequence; the list keeps its room for the next layout.
        foreach (var item in _items)
        {
            if (item.Tween is { Recyclable: true } part)
            {
                Runner.Recycle(part);
            }
        }

        _items.Clear();
    }

    /// <summary>Places a tween after everything so far.</summary>
    public Sequence Append(Tween tween) => Insert(Duration, tween);

    /// <summary>Places a tween at the same time as the last one placed.</summary>
    public Sequence Join(Tween tween) => Insert(_lastInsertTime, tween);

    /// <summary>Places a tween at a time of the sequence.</summary>
    public Sequence Insert(float time, Tween tween)
    {
        ArgumentNullException.ThrowIfNull(tween);
        ThrowIfStarted("The layout of a sequence");
        Adopt(tween);
        time = Math.Max(0f, time);
        _items.Add(new Item(time, tween, null));
        _lastInsertTime = time;
        Duration = Math.Max(Duration, time + Span(tween));
        return this;
    }

    public Sequence AppendInterval(float seconds)
    {
        ThrowIfStarted("The layout of a sequence");
        Duration += Math.Max(0f, seconds);
        return this;
    }

    /// <summary>Adds a pause in front, moving everything placed so far later.</summary>
    public Sequence PrependInterval(float seconds)
    {
        ThrowIfStarted("The layout of a sequence");
        seconds = Math.Max(0f, seconds);
        for (var i = 0; i < _items.Count; i++)
        {
            _items[i] = _items[i] with { Time = _items[i].Time + seconds };
        }

        _lastInsertTime += seconds;
        Duration += seconds;
        return this;
    }

    public Sequence AppendCallback(Action callback) => InsertCallback(Duration, callback);

    public Sequence InsertCallback(float time, Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        ThrowIfStarted("The layout of a sequence");
        time = Math.Max(0f, time);
        _items.Add(new Item(time, null, callback));
        Duration = Math.Max(Duration, time);
        return this;
    }

    protected override void Startup()
    {
        // Stable, in place and without allocating (a replayed sequence sorts again): things placed at one
        // time run in the order they were placed.
        for (var i = 1; i < _items.Count; i++)
        {
            var item = _items[i];
            var j = i - 1;
            while (j >= 0 && _items[j].Time > item.Time)
            {
                _items[j + 1] = _items[j];
                j--;
            }

            _items[j + 1] = item;
        }

        _time = float.NegativeInfinity;
    }

    protected override void Apply(float progress, bool fire, bool freshLoop, bool forward)
    {
        if (freshLoop && LoopType == LoopType.Restart)
        {
            // A new loop starts from the beginning: undo the last one backwards, then play from before time 0.
            MoveTo(0f, fire: false);
            _time = float.NegativeInfinity;
        }

        MoveTo(EaseFunction(progress) * Duration, fire);
    }

    protected override void OnReplay()
    {
        _time = float.NegativeInfinity;
        foreach (var item in _items)
        {
            item.Tween?.ResetUnstarted();
        }
    }

    protected override void OnKilled()
    {
        foreach (var item in _items)
        {
            item.Tween?.KillCore(withCallback: false);
        }
    }

    private static float Span(Tween t) => t.Delay + t.FullDuration;

    private void Adopt(Tween tween)
    {
        if (tween == this)
        {
            throw new ArgumentException("A sequence cannot hold itself.", nameof(tween));
        }

        if (tween.Parent is not null)
        {
            throw new ArgumentException("The tween is already in a sequence.", nameof(tween));
        }

        if (tween.Runner != Runner)
        {
            throw new ArgumentException("The tween belongs to another world's runner.", nameof(tween));
        }

        if (tween.HasStarted || !tween.IsActive)
        {
            throw new ArgumentException("Only a tween that has not started can go into a sequence.", nameof(tween));
        }

        if (tween.Loops < 0)
        {
            throw new ArgumentException("A tween with endless loops cannot go into a sequence.", nameof(tween));
        }

        if (tween.IsSpeedBased)
        {
            throw new ArgumentException("A speed-based tween cannot go into a sequence: its length is not known in advance.", nameof(tween));
        }

        tween.Parent = this;
    }

    private void MoveTo(float time, bool fire)
    {
        var previous = _time;
        if (time >= previous)
        {
            foreach (var item in _items)
            {
                if (item.Callback is not null)
                {
                    if (fire && previous < item.Time && item.Time <= time)
                    {
                        Invoke(item.Callback, "sequence");
                    }

                    continue;
                }

                var child = item.Tween!;
                var local = time - item.Time - child.Delay;
                if (local < 0f && !child.HasStarted)
                {
                    continue;
                }

                var target = Math.Clamp(local, 0f, child.FullDuration);
                if (!child.HasStarted || child.Elapsed != target || (target >= child.FullDuration && !child.IsComplete))
                {
                    child.GoTo(target, fire);
                }
            }
        }
        else
        {
            for (var i = _items.Count - 1; i >= 0; i--)
            {
                var item = _items[i];
                if (item.Callback is not null)
                {
                    if (fire && time <= item.Time && item.Time < previous)
                    {
                        Invoke(item.Callback, "sequence");
                    }

                    continue;
                }

                var child = item.Tween!;
                if (!child.HasStarted)
                {
                    continue;
                }

                var target = Math.Clamp(time - item.Time - child.Delay, 0f, child.FullDuration);
                if (child.Elapsed != target)
                {
                    child.GoTo(target, fire);
                }
            }
        }

        _time = time;
    }

    private readonly record struct Item(float Time, Tween? Tween, Action? Callback);
}
