using System.Numerics;

namespace Engine.Tween;

/// <summary>
/// A Catmull-Rom curve through its points, walked at even speed: distances along it are measured from
/// a table of samples per segment, and positions come from the exact curve, so the path passes through
/// every point.
/// </summary>
public sealed class CatmullRomPath
{
    private readonly bool _closed;
    private readonly int _samplesPerSegment;
    private Vector3[] _points = [];
    private float[] _lengths = [];
    private float[] _fractions = [];

    public CatmullRomPath(IReadOnlyList<Vector3> points, int samplesPerSegment = 10, bool closed = false)
    {
        _closed = closed;

        // Within one sample the walk is linear in the curve parameter, which speeds up and slows down on
        // tight bends; a table four times finer than asked keeps the pace even to a few percent.
        _samplesPerSegment = Math.Max(1, samplesPerSegment) * 4;
        Rebuild(points);
    }

    public int SegmentCount { get; private set; }

    public float Length => _lengths[^1];

    public IReadOnlyList<Vector3> Points => _points;

    /// <summary>For each point (and, when closed, the return to the first), the fraction of the length at which the path reaches it.</summary>
    public IReadOnlyList<float> WaypointFractions => _fractions;

    /// <summary>True when it was made with these settings, so it can be laid again through new points.</summary>
    internal bool IsLaidLike(int samplesPerSegment, bool closed) => _closed == closed && _samplesPerSegment == Math.Max(1, samplesPerSegment) * 4;

    /// <summary>Lays the curve through new points, reusing its tables when the number of points is the same.</summary>
    internal void Rebuild(IReadOnlyList<Vector3> points)
    {
        if (points.Count < 2)
        {
            throw new ArgumentException("A path needs at least two points.", nameof(points));
        }

        if (_points.Length != points.Count)
        {
            _points = new Vector3[points.Count];
            SegmentCount = _closed ? _points.Length : _points.Length - 1;
            _lengths = new float[(SegmentCount * _samplesPerSegment) + 1];
            _fractions = new float[SegmentCount + 1];
        }

        for (var i = 0; i < _points.Length; i++)
        {
            _points[i] = points[i];
        }

        var previous = Evaluate(0f);
        for (var i = 1; i < _lengths.Length; i++)
        {
            var p = Evaluate(i / (float)_samplesPerSegment);
            _lengths[i] = _lengths[i - 1] + Vector3.Distance(previous, p);
            previous = p;
        }

        for (var s = 0; s <= SegmentCount; s++)
        {
            _fractions[s] = Length > 0f ? _lengths[s * _samplesPerSegment] / Length : s / (float)SegmentCount;
        }
    }

    /// <summary>The point at a fraction 0..1 of the path's length (clamped).</summary>
    public Vector3 PointAt(float fraction) => Evaluate(ParameterAt(Math.Clamp(fraction, 0f, 1f)));

    /// <summary>The point at a curve parameter: segment index plus the part of that segment.</summary>
    public Vector3 Evaluate(float parameter)
    {
        parameter = Math.Clamp(parameter, 0f, SegmentCount);
        var segment = Math.Min((int)parameter, SegmentCount - 1);
        var t = parameter - segment;

        // The points themselves come out exactly, not off by rounding.
        if (t <= 0f)
        {
            return Control(segment);
        }

        if (t >= 1f)
        {
            return Control(segment + 1);
        }

        var p0 = Control(segment - 1);
        var p1 = Control(segment);
        var p2 = Control(segment + 1);
        var p3 = Control(segment + 2);
        var t2 = t * t;
        var t3 = t2 * t;
        return 0.5f * ((2f * p1) + ((p2 - p0) * t) + (((2f * p0) - (5f * p1) + (4f * p2) - p3) * t2) + (((3f * p1) - p0 - (3f * p2) + p3) * t3));
    }

    private float ParameterAt(float fraction)
    {
        var target = fraction * Length;
        var i = Array.BinarySearch(_lengths, target);
        if (i >= 0)
        {
            return i / (float)_samplesPerSegment;
        }

        i = ~i;
        if (i >= _lengths.Length)
        {
            return SegmentCount;
        }

        var a = _lengths[i - 1];
        var b = _lengths[i];
        var part = b > a ? (target - a) / (b - a) : 0f;
        return (i - 1 + part) / _samplesPerSegment;
    }

    private Vector3 Control(int index)
    {
        var n = _points.Length;
        if (_closed)
        {
            return _points[((index % n) + n) % n];
        }

        // Past the ends the curve continues straight, mirroring the neighbouring point.
        if (index < 0)
        {
            return (2f * _points[0]) - _points[1];
        }

        if (index >= n)
        {
            return (2f * _points[n - 1]) - _points[n - 2];
        }

        return _points[index];
    }
}
