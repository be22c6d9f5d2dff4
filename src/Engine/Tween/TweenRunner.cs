using System.Numerics;
using Engine.Core;
using Engine.Mathematics;

namespace Engine.Tween;

/// <summary>
/// Plays the world's tweens once per frame, in scaled or real time. A tween starts playing on the first
/// frame after the one it was made in, so time that passed before it existed is not counted.
/// </summary>
public sealed class TweenRunner : IEngineModule
{
    private readonly World _world;
    // Most pools stay small; beyond this many idle tweens of one kind the extras are left to the collector.
    private const int MaxPooledPerKind = 512;

    private static readonly PathOptions DefaultPathOptions = new();

    private readonly List<Tween> _tweens = [];
    private readonly Dictionary<Type, Stack<Tween>> _free = [];

    public TweenRunner(World world) => _world = world;

    public int Order => ModuleOrder.Tweens;

    /// <summary>The tweens the runner drives itself (sequences count once), killed ones not included.</summary>
    public int ActiveCount => _tweens.Count(t => t.IsActive && !t.IsNested);

    internal int CurrentFrame => _world.Time.FrameCount;

    /// <summary>The runner of a world, installed on first use.</summary>
    public static TweenRunner Of(World world) => world.GetOrAddModule(w => new TweenRunner(w));

    public void Update()
    {
        var time = _world.Time;
        var scaled = time.FrameDeltaTime;
        var unscaled = time.UnscaledDeltaTime;
        var frame = time.FrameCount;

        // Tweens made by callbacks during this pass are appended and wait for the next frame.
        var count = _tweens.Count;
        for (var i = 0; i < count; i++)
        {
            var t = _tweens[i];
            if (t.CreatedFrame != frame)
            {
                t.Advance(t.IsUnscaled ? unscaled : scaled);
            }
        }

        // Kept in order; the dead ones that were marked recyclable go back to the pool on the way.
        var kept = 0;
        for (var i = 0; i < _tweens.Count; i++)
        {
            var t = _tweens[i];
            if (t.IsActive && !t.IsNested)
            {
                _tweens[kept++] = t;
            }
            else if (!t.IsActive && !t.IsNested)
            {
                Recycle(t);
            }
        }

        _tweens.RemoveRange(kept, _tweens.Count - kept);
    }

    /// <summary>Idle tweens of every kind waiting in the pool.</summary>
    public int PooledCount => _free.Values.Sum(s => s.Count);

    public Tweener<float> To(Func<float> getter, Action<float> setter, float end, float duration) =>
        Make(getter, setter, end, duration, MathX.LerpUnclamped, static (a, b) => MathF.Abs(b - a), static (a, b) => a + b);

    /// <summary>Whole numbers: the value is rounded at each step.</summary>
    public Tweener<int> To(Func<int> getter, Action<int> setter, int end, float duration) =>
        Make(getter, setter, end, duration, static (a, b, t) => (int)MathF.Round(a + ((b - a) * t)), static (a, b) => MathF.Abs(b - a), static (a, b) => a + b);

    public Tweener<Vector2> To(Func<Vector2> getter, Action<Vector2> setter, Vector2 end, float duration) =>
        Make(getter, setter, end, duration, Vector2.Lerp, Vector2.Distance, Vector2.Add);

    public Tweener<Vector3> To(Func<Vector3> getter, Action<Vector3> setter, Vector3 end, float duration) =>
        Make(getter, setter, end, duration, Vector3.Lerp, Vector3.Distance, Vector3.Add);

    public Tweener<Vector4> To(Func<Vector4> getter, Action<Vector4> setter, Vector4 end, float duration) =>
        Make(getter, setter, end, duration, Vector4.Lerp, Vector4.Distance, Vector4.Add);

    public Tweener<ColorF> To(Func<ColorF> getter, Action<ColorF> setter, ColorF end, float duration) =>
        Make(getter, setter, end, duration, LerpColor, null, null);

    /// <summary>The shortest turn; speed-based in degrees per second.</summary>
    public Tweener<Quaternion> To(Func<Quaternion> getter, Action<Quaternion> setter, Quaternion end, float duration) =>
        Make(getter, setter, end, duration, Quaternion.Slerp, MathX.Angle, null);

    /// <summary>A tween of any type, given how to blend it (and, for speed-based use, how far apart two values are).</summary>
    public Tweener<T> To<T>(Func<T> getter, Action<T> setter, T end, float duration, TweenLerp<T> lerp, Func<T, T, float>? distance = null) =>
        Make(getter, setter, end, duration, lerp, distance, null);

    /// <summary>A path from the value at start through <paramref name="waypoints"/>.</summary>
    public PathTween Path(Func<Vector3> getter, Action<Vector3> setter, IReadOnlyList<Vector3> waypoints, float duration, PathOptions? options = null) =>
        Add(Rent<PathTween>() is { } path
            ? Init(path, getter, setter, waypoints, duration, options ?? DefaultPathOptions)
            : new PathTween(this, getter, setter, waypoints, duration, options ?? DefaultPathOptions));

    /// <summary>A tween that only waits (a timer that obeys pause, time scale and kill like any other).</summary>
    public Tweener<float> Delay(float seconds)
    {
        var dummy = 0f;
        return To(() => dummy, v => dummy = v, 1f, seconds).SetEase(Ease.Linear);
    }

    public Sequence Sequence()
    {
        if (Rent<Sequence>() is { } sequence)
        {
            sequence.Init();
            return Add(sequence);
        }

        return Add(new Sequence(this));
    }

    /// <summary>Kills every tween whose target or link is <paramref name="target"/>; returns how many.</summary>
    public int KillAll(object target, bool complete = false)
    {
        ArgumentNullException.ThrowIfNull(target);
        var killed = 0;
        foreach (var t in _tweens.ToArray())
        {
            if (t.IsActive && !t.IsNested && (Equals(t.Target, target) || ReferenceEquals(t.Link, target)))
            {
                t.Kill(complete);
                killed++;
            }
        }

        return killed;
    }

    /// <summary>Kills every tween of the world.</summary>
    public int KillAll(bool complete = false)
    {
        var killed = 0;
        foreach (var t in _tweens.ToArray())
        {
            if (t.IsActive && !t.IsNested)
            {
                t.Kill(complete);
                killed++;
            }
        }

        return killed;
    }

    /// <summary>True when a tween with this target or link is still playing.</summary>
    public bool IsTweening(object target) =>
        _tweens.Any(t => t.IsPlaying && !t.IsNested && (Equals(t.Target, target) || ReferenceEquals(t.Link, target)));

    public void Dispose()
    {
        foreach (var t in _tweens.ToArray())
        {
            t.KillCore(withCallback: false);
        }

        _tweens.Clear();
        _free.Clear();
    }

    /// <summary>
    /// Takes a dead recyclable tween into the pool. Its generation moves on, so every handle to its last
    /// life goes stale, and its callbacks and target are dropped, so nothing of that life runs again.
    /// </summary>
    internal void Recycle(Tween tween)
    {
        if (tween.IsPooled || !tween.Recyclable || tween.IsActive || tween.Runner != this)
        {
            return;
        }

        tween.MarkPooled();
        var type = tween.GetType();
        if (!_free.TryGetValue(type, out var stack))
        {
            _free[type] = stack = new Stack<Tween>();
        }

        if (stack.Count < MaxPooledPerKind)
        {
            stack.Push(tween);
        }
    }

    private static PathTween Init(PathTween path, Func<Vector3> getter, Action<Vector3> setter, IReadOnlyList<Vector3> waypoints, float duration, PathOptions options)
    {
        path.Init(getter, setter, waypoints, duration, options);
        return path;
    }

    private T? Rent<T>()
        where T : Tween =>
        _free.TryGetValue(typeof(T), out var stack) && stack.TryPop(out var tween) ? (T)tween : null;

    private Tweener<T> Make<T>(Func<T> getter, Action<T> setter, T end, float duration, TweenLerp<T> lerp, Func<T, T, float>? distance, Func<T, T, T>? add)
    {
        if (Rent<Tweener<T>>() is { } tweener)
        {
            tweener.Init(getter, setter, end, duration, lerp, distance, add);
            return Add(tweener);
        }

        return Add(new Tweener<T>(this, getter, setter, end, duration, lerp, distance, add));
    }

    private static ColorF LerpColor(ColorF a, ColorF b, float t) =>
        new(a.R + ((b.R - a.R) * t), a.G + ((b.G - a.G) * t), a.B + ((b.B - a.B) * t), a.A + ((b.A - a.A) * t));

    private T Add<T>(T tween)
        where T : Tween
    {
        _tweens.Add(tween);
        return tween;
    }
}
