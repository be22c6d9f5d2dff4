using System.Numerics;
using Engine.Mathematics;

namespace Engine.Tween;

/// <summary>
/// Moves a position along a Catmull-Rom curve from where it is at start through the given points, at even
/// speed; optionally turns to look a little ahead along the path.
/// </summary>
public sealed class PathTween : Tween
{
    // The points and the curve's sample tables stay with the object, so a recycled path tween lays its
    // next curve in the buffers of its last one.
    private readonly List<Vector3> _waypoints = [];
    private readonly List<Vector3> _startupPoints = [];
    private Func<Vector3> _getter;
    private Action<Vector3> _setter;
    private int _samplesPerSegment;
    private bool _closed;
    private float? _lookAhead;
    private Vector3 _up;
    private float _given;
    private Action<Quaternion>? _rotationSetter;
    private CatmullRomPath? _path;

    internal PathTween(TweenRunner runner, Func<Vector3> getter, Action<Vector3> setter, IReadOnlyList<Vector3> waypoints, float duration, PathOptions options)
        : base(runner)
    {
        _getter = getter;
        _setter = setter;
        Setup(waypoints, duration, options);
    }

    /// <summary>Sets a pooled path tween up as a new one would be.</summary>
    internal void Init(Func<Vector3> getter, Action<Vector3> setter, IReadOnlyList<Vector3> waypoints, float duration, PathOptions options)
    {
        Revive();
        _getter = getter;
        _setter = setter;
        _rotationSetter = null;
        Setup(waypoints, duration, options);
    }

    /// <summary>The curve, known once the tween has started (it begins at the position the target had then).</summary>
    public CatmullRomPath? Path => _path;

    private void Setup(IReadOnlyList<Vector3> waypoints, float duration, PathOptions options)
    {
        if (waypoints.Count == 0)
        {
            throw new ArgumentException("A path tween needs at least one point to go to.", nameof(waypoints));
        }

        _waypoints.Clear();
        for (var i = 0; i < waypoints.Count; i++)
        {
            _waypoints.Add(waypoints[i]);
        }

        // Copied, so one options object can serve every path made with it.
        _samplesPerSegment = options.SamplesPerSegment;
        _closed = options.Closed;
        _lookAhead = options.LookAhead;
        _up = options.Up;
        if (_path is not null && !_path.IsLaidLike(_samplesPerSegment, _closed))
        {
            _path = null;
        }

        _given = Math.Max(0f, duration);
        Duration = _given;
    }

    protected override void OnPooled()
    {
        _getter = null!;
        _setter = null!;
        _rotationSetter = null;
    }

    /// <summary>Turns the target to look <paramref name="lookAhead"/> of the path ahead (a fraction of its length).</summary>
    public PathTween SetLookAt(float lookAhead, Action<Quaternion> rotationSetter, Vector3? up = null)
    {
        ThrowIfStarted(nameof(SetLookAt));
        _rotationSetter = rotationSetter;
        _lookAhead = Math.Clamp(lookAhead, 0.0001f, 1f);
        if (up is { } u)
        {
            _up = u;
        }

        return this;
    }

    /// <summary>
    /// Plays again from where the target is now through new points, keeping every setting; the tween must have
    /// been kept (auto-kill off). With as many points as before nothing is allocated, so a pooled shell can
    /// reuse one path tween for every flight.
    /// </summary>
    public PathTween Replay(ReadOnlySpan<Vector3> waypoints)
    {
        if (waypoints.Length == 0)
        {
            throw new ArgumentException("A path tween needs at least one point to go to.", nameof(waypoints));
        }

        _waypoints.Clear();
        foreach (var p in waypoints)
        {
            _waypoints.Add(p);
        }

        ReplayFromCurrent();
        return this;
    }

    protected override void OnReplay() => Duration = _given;

    internal override bool CanBeSpeedBased => true;

    internal void SetRotationSetter(Action<Quaternion> setter) => _rotationSetter = setter;

    protected override void Startup()
    {
        var points = _startupPoints;
        points.Clear();
        points.Add(_getter());
        foreach (var p in _waypoints)
        {
            // A point on top of the previous one would make a segment without a direction.
            if (Vector3.DistanceSquared(points[^1], p) > 1e-12f)
            {
                points.Add(p);
            }
        }

        if (points.Count == 1)
        {
            points.Add(points[0]);
        }

        if (_path is null)
        {
            _path = new CatmullRomPath(points, _samplesPerSegment, _closed);
        }
        else
        {
            _path.Rebuild(points);
        }

        if (IsSpeedBased)
        {
            var speed = _given;
            Duration = speed > 0f ? _path.Length / speed : 0f;
        }
    }

    protected override void Apply(float progress, bool fire, bool freshLoop, bool forward)
    {
        var path = _path!;
        var at = EaseFunction(progress);
        var position = path.PointAt(at);
        try
        {
            _setter(position);
            if (_rotationSetter is not null && _lookAhead is { } ahead)
            {
                // Near the end there is nothing ahead: look along the last stretch instead.
                var direction = at + ahead <= 1f ? path.PointAt(at + ahead) - position : position - path.PointAt(at - ahead);
                if (!forward && LoopType == LoopType.Yoyo)
                {
                    direction = -direction;
                }

                if (direction.LengthSquared() > 1e-10f)
                {
                    _rotationSetter(MathX.LookRotation(Vector3.Normalize(direction), _up));
                }
            }
        }
        catch (Exception e)
        {
            Fault(e);
        }
    }
}
