using System.Numerics;
using Engine.Mathematics;

namespace Engine.Tween;

/// <summary>
/// Moves a position along a Catmull-Rom curve from where it is at start through the given points, at even
/// speed; optionally turns to look a little ahead along the path.
/// </summary>
public sealed class PathTween : Tween
{
    private readonly Func<Vector3> _getter;
    private readonly Action<Vector3> _setter;
    private readonly List<Vector3> _waypoints;
    private readonly List<Vector3> _startupPoints = [];
    private readonly PathOptions _options;
    private readonly float _given;
    private Action<Quaternion>? _rotationSetter;
    private CatmullRomPath? _path;

    internal PathTween(TweenRunner runner, Func<Vector3> getter, Action<Vector3> setter, IReadOnlyList<Vector3> waypoints, float duration, PathOptions options)
        : base(runner)
    {
        if (waypoints.Count == 0)
        {
            throw new ArgumentException("A path tween needs at least one point to go to.", nameof(waypoints));
        }

        _getter = getter;
        _setter = setter;
        _waypoints = [.. waypoints];
        _options = options;
        _given = Math.Max(0f, duration);
        Duration = _given;
    }

    /// <summary>The curve, known once the tween has started (it begins at the position the target had then).</summary>
    public CatmullRomPath? Path => _path;

    /// <summary>Turns the target to look <paramref name="lookAhead"/> of the path ahead (a fraction of its length).</summary>
    public PathTween SetLookAt(float lookAhead, Action<Quaternion> rotationSetter, Vector3? up = null)
    {
        ThrowIfStarted(nameof(SetLookAt));
        _rotationSetter = rotationSetter;
        _options.LookAhead = Math.Clamp(lookAhead, 0.0001f, 1f);
        if (up is { } u)
        {
            _options.Up = u;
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
            _path = new CatmullRomPath(points, _options.SamplesPerSegment, _options.Closed);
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
            if (_rotationSetter is not null && _options.LookAhead is { } ahead)
            {
                // Near the end there is nothing ahead: look along the last stretch instead.
                var direction = at + ahead <= 1f ? path.PointAt(at + ahead) - position : position - path.PointAt(at - ahead);
                if (!forward && LoopType == LoopType.Yoyo)
                {
                    direction = -direction;
                }

                if (direction.LengthSquared() > 1e-10f)
                {
                    _rotationSetter(MathX.LookRotation(Vector3.Normalize(direction), _options.Up));
                }
            }
        }
        catch (Exception e)
        {
            Fault(e);
        }
    }
}
