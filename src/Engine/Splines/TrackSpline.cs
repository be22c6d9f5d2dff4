/*
 * Turns control points into a smooth curve and answers two questions about it: what lies at a
 * given distance along it, and which place on it is nearest to a point. The constructor cleans the
 * points, shapes one cubic per gap and walks the cubics to fill parallel tables of parameter,
 * distance and position, which stay fixed afterwards. Evaluation looks a distance up in the tables
 * to get a parameter. Projection ranks the straight sample intervals, refines the best few on the
 * curve itself and reads the distance back from the tables. Both end in BuildSample, which makes
 * the frame, width and banking.
 */
using System.Numerics;
using Engine.Core;
using Engine.Mathematics;

namespace Engine.Splines;

/// <summary>
/// A track spline through authored control points, open or closed, with a width, an up direction
/// and a banking roll at each point. Built once into cubic Bézier segments and an arc-length table
/// so that evaluation by progress and projection of a point cost no allocation, which matters
/// because the driving model projects every vehicle onto the track every physics step.
/// </summary>
public sealed class TrackSpline
{
    /// <summary>Largest gap between arc-length samples, in the spline's units.</summary>
    public const float DefaultSampleSpacing = 0.5f;

    /// <summary>
    /// Serves twice: as the distance below which two points count as one, and as the floor for knot
    /// intervals, which are divided by.
    /// </summary>
    private const float MinPointGap = 1e-4f;
    private const float MaxTurnPerSampleDegrees = 4f;
    private const int MinSamplesPerSegment = 4;
    private const int MaxSamplesPerSegment = 4096;
    private const int RefineIterations = 32;
    /// <summary>
    /// How many separate local minima the coarse pass of a projection hands on to the refinement.
    /// </summary>
    private const int Candidates = 3;

    /// <summary>
    /// About 0.618, the share of its bracket that a golden-section search keeps each round.
    /// </summary>
    private static readonly float GoldenRatio = (MathF.Sqrt(5f) - 1f) / 2f;

    private readonly SplineControlPoint[] _points;
    /// <summary>
    /// Unit up per control point, before any roll; parallel to _points.
    /// </summary>
    private readonly Vector3[] _ups;
    /// <summary>
    /// Four entries per segment: start, two handles, end. Segment s begins at s * 4, and a point
    /// shared by two segments is stored in both.
    /// </summary>
    private readonly Vector3[] _bezier;
    /// <summary>
    /// Index of each segment's first row in the sample tables, so the distance at which a control
    /// point lies can be read directly.
    /// </summary>
    private readonly int[] _segmentFirstSample;
    /// <summary>
    /// Segment index plus the share within it, so 2.25 is a quarter of the way through the third
    /// segment. It ascends, as does _sampleDistance, because both are binary searched.
    /// </summary>
    private readonly float[] _sampleParameter;
    private readonly float[] _sampleDistance;
    private readonly Vector3[] _samplePosition;
    private readonly int _segmentCount;

    public TrackSpline(
        IEnumerable<SplineControlPoint> points,
        bool closed = false,
        SplineInterpolation interpolation = SplineInterpolation.CatmullRom,
        float sampleSpacing = DefaultSampleSpacing)
    {
        ArgumentNullException.ThrowIfNull(points);
        // Written as a negated comparison so that NaN, which fails every comparison, is refused
        // too.
        if (!(sampleSpacing > 0f) || float.IsInfinity(sampleSpacing))
        {
            throw new ArgumentOutOfRangeException(nameof(sampleSpacing), sampleSpacing, "The sample spacing must be a positive number.");
        }

        // Closed, Interpolation and the points must be set before BuildSegment runs, since it
        // reads all three.
        Closed = closed;
        Interpolation = interpolation;
        _points = Clean(points, closed);
        _ups = _points.Select(UpOf).ToArray();

        // Too few points is not an error here: the spline is built empty, IsValid is false, and
        // evaluating it or calling Project throws.
        if (_points.Length < 2)
        {
            _segmentCount = 0;
            _bezier = [];
            _segmentFirstSample = [];
            _sampleParameter = [];
            _sampleDistance = [];
            _samplePosition = [];
            return;
        }

        // A loop has one more segment than an open spline, leading from the last point back to the
        // first.
        _segmentCount = closed ? _points.Length : _points.Length - 1;
        _bezier = new Vector3[_segmentCount * 4];
        for (var s = 0; s < _segmentCount; s++)
        {
            BuildSegment(s);
        }

        _segmentFirstSample = new int[_segmentCount];
        var parameters = new List<float>();
        var positions = new List<Vector3>();
        for (var s = 0; s < _segmentCount; s++)
        {
            _segmentFirstSample[s] = parameters.Count;
            var count = SampleCount(s, sampleSpacing);
            // The end of a segment (u = 1) is left out because it is the first sample of the next
            // one; only the very last end is added, after the loop.
            for (var k = 0; k < count; k++)
            {
                var u = (float)k / count;
                parameters.Add(s + u);
                positions.Add(BezierPoint(s, u));
            }
        }

        parameters.Add(_segmentCount);
        positions.Add(BezierPoint(_segmentCount - 1, 1f));
        _sampleParameter = [.. parameters];
        _samplePosition = [.. positions];
        _sampleDistance = new float[_samplePosition.Length];
        // Summed in double so that rounding does not build up over thousands of short steps. The
        // length is that of the sampled polyline.
        var total = 0.0;
        for (var i = 1; i < _samplePosition.Length; i++)
        {
            total += Vector3.Distance(_samplePosition[i - 1], _samplePosition[i]);
            _sampleDistance[i] = (float)total;
        }

        Length = (float)total;
    }

    public bool Closed { get; }

    public SplineInterpolation Interpolation { get; }

    /// <summary>The control points in use, after dropping unusable and repeated ones.</summary>
    public IReadOnlyList<SplineControlPoint> Points => _points;

    public int SegmentCount => _segmentCount;

    /// <summary>Arc length in the spline's units.</summary>
    public float Length { get; }

    /// <summary>A spline needs two distinct points before it has a length to project onto.</summary>
    public bool IsValid => _segmentCount > 0 && Length > 0f;

    /// <summary>
    /// Missing points give an empty, invalid spline rather than an exception.
    /// </summary>
    public static TrackSpline FromData(TrackSplineData data, float sampleSpacing = DefaultSampleSpacing) =>
        new(data.Points ?? [], data.Closed, data.Interpolation, sampleSpacing);

    /// <summary>
    /// Writes the cleaned points, not the ones passed in, and leaves out the sample spacing, so a
    /// reload uses whatever spacing FromData is given.
    /// </summary>
    public TrackSplineData ToData() => new() { Points = [.. _points], Closed = Closed, Interpolation = Interpolation };

    /// <summary>The point at a share of the length; a closed spline wraps, an open one clamps to its ends.</summary>
    public SplineSample Evaluate(float progress)
    {
        ThrowIfInvalid();
        // NaN and infinity cannot be wrapped or clamped to a useful place, so they mean the start.
        if (!float.IsFinite(progress))
        {
            progress = 0f;
        }

        // On a loop -0.25 becomes 0.75 and 1 becomes 0; on an open spline they become 0 and 1.
        progress = Closed ? progress - MathF.Floor(progress) : Math.Clamp(progress, 0f, 1f);
        return EvaluateAtDistanceCore(progress * Length);
    }

    public SplineSample EvaluateAtDistance(float distance)
    {
        ThrowIfInvalid();
        if (!float.IsFinite(distance))
        {
            distance = 0f;
        }

        // With a length of 100, a loop takes -10 to 90 and 250 to 50.
        distance = Closed ? distance - (MathF.Floor(distance / Length) * Length) : Math.Clamp(distance, 0f, Length);
        return EvaluateAtDistanceCore(distance);
    }

    /// <summary>The nearest point of the spline to <paramref name="point"/>.</summary>
    public SplineSample Project(Vector3 point)
    {
        ThrowIfInvalid();
        return ProjectCore(point);
    }

    /// <summary>As <see cref="Project"/>, but false instead of an error for a spline with nothing to project onto.</summary>
    public bool TryProject(Vector3 point, out SplineSample sample)
    {
        // A non-finite coordinate would make the distances NaN or infinite, leaving the search
        // nothing to rank.
        if (!IsValid || !float.IsFinite(point.X) || !float.IsFinite(point.Y) || !float.IsFinite(point.Z))
        {
            sample = default;
            return false;
        }

        sample = ProjectCore(point);
        return true;
    }

    /// <summary>
    /// Returns the usable points in order. Bad widths and rolls are replaced on a copy, so the
    /// caller's records stay as they were; a width of 0 is allowed. The index counts input points,
    /// including skipped ones, so that warnings match the authored list.
    /// </summary>
    private static SplineControlPoint[] Clean(IEnumerable<SplineControlPoint> points, bool closed)
    {
        var kept = new List<SplineControlPoint>();
        var index = 0;
        foreach (var point in points)
        {
            var p = point?.Position ?? new Vector3(float.NaN);
            if (point is null || !float.IsFinite(p.X) || !float.IsFinite(p.Y) || !float.IsFinite(p.Z))
            {
                Log.Warning($"Spline point {index} has no usable position and is skipped.");
                index++;
                continue;
            }

            var cleaned = point;
            if (!float.IsFinite(point.Width) || point.Width < 0f)
            {
                Log.Warning($"Spline point {index} has width {point.Width}; using {SplineControlPoint.DefaultWidth}.");
                cleaned = cleaned with { Width = SplineControlPoint.DefaultWidth };
            }

            if (!float.IsFinite(point.Roll))
            {
                Log.Warning($"Spline point {index} has roll {point.Roll}; using 0.");
                cleaned = cleaned with { Roll = 0f };
            }

            // Repeated points would give zero-length segments and undefined directions.
            if (kept.Count > 0 && Vector3.Distance(kept[^1].Position, p) < MinPointGap)
            {
                // The first of a run of repeated points wins, so the width, roll and handles of
                // the later ones are dropped with them.
                index++;
                continue;
            }

            kept.Add(cleaned);
            index++;
        }

        // Authors often repeat the first point to close a loop; the closing segment does that already.
        if (closed && kept.Count > 2 && Vector3.Distance(kept[0].Position, kept[^1].Position) < MinPointGap)
        {
            // Done after the loop because only then is the last kept point known. At least two
            // points remain.
            kept.RemoveAt(kept.Count - 1);
        }

        return [.. kept];
    }

    /// <summary>
    /// World up stands in when the point has no up, or when normalising it gives zero or a
    /// non-finite component.
    /// </summary>
    private static Vector3 UpOf(SplineControlPoint point)
    {
        var up = MathX.SafeNormalize(point.Up ?? Vector3.UnitY);
        return up == Vector3.Zero || !float.IsFinite(up.X + up.Y + up.Z) ? Vector3.UnitY : up;
    }

    /// <summary>
    /// Position of a point by an index that may run past either end, as BuildSegment asks for one
    /// neighbour before and one after its segment. Needs at least two points.
    /// </summary>
    private Vector3 PointAt(int i)
    {
        var n = _points.Length;
        if (Closed)
        {
            // The second modulo is for negative indices, whose remainder is negative in C#: with
            // five points, -1 gives 4 and 6 gives 1.
            return _points[((i % n) + n) % n].Position;
        }

        // Past the ends of an open spline, mirror the neighbour so the end tangent follows the last chord.
        if (i < 0)
        {
            return (2f * _points[0].Position) - _points[1].Position;
        }

        if (i >= n)
        {
            return (2f * _points[n - 1].Position) - _points[n - 2].Position;
        }

        return _points[i].Position;
    }

    /// <summary>
    /// Writes the cubic from point s to point s + 1. The points on either side, p0 and p3, only
    /// shape the directions at its ends.
    /// </summary>
    private void BuildSegment(int s)
    {
        var p0 = PointAt(s - 1);
        var p1 = PointAt(s);
        var p2 = PointAt(s + 1);
        var p3 = PointAt(s + 2);
        Vector3 b1;
        Vector3 b2;
        if (Interpolation == SplineInterpolation.Bezier)
        {
            b1 = p1 + OutHandle(s, p0, p2);
            // The modulo takes the closing segment of a loop to the first point's handle.
            b2 = p2 + InHandle((s + 1) % _points.Length, p1, p3);
        }
        else
        {
            // Centripetal knots (square root of the chord) keep the curve from looping on uneven spacing.
            var d0 = MathF.Max(MathF.Sqrt(Vector3.Distance(p0, p1)), MinPointGap);
            var d1 = MathF.Max(MathF.Sqrt(Vector3.Distance(p1, p2)), MinPointGap);
            var d2 = MathF.Max(MathF.Sqrt(Vector3.Distance(p2, p3)), MinPointGap);
            // The tangents are per unit of knot, so the step below multiplies by d1 and divides by
            // 3 to get handles. For points 4 apart on a straight line the knots are 2, m1 is 4/2 -
            // 8/4 + 4/2 = 2, and the handle is 2 * 2 / 3 = 1.33, a third of the chord.
            var m1 = ((p1 - p0) / d0) - ((p2 - p0) / (d0 + d1)) + ((p2 - p1) / d1);
            var m2 = ((p2 - p1) / d1) - ((p3 - p1) / (d1 + d2)) + ((p3 - p2) / d2);
            b1 = p1 + (m1 * d1 / 3f);
            b2 = p2 - (m2 * d1 / 3f);
        }

        _bezier[s * 4] = p1;
        _bezier[(s * 4) + 1] = b1;
        _bezier[(s * 4) + 2] = b2;
        _bezier[(s * 4) + 3] = p2;
    }

    /// <summary>
    /// Takes the point's own handle, else the mirror image of its other handle, which keeps the
    /// direction smooth, else a sixth of the span between the neighbours. For a point at 6 between
    /// neighbours at 0 and 12 that is 2, a third of the chord.
    /// </summary>
    private Vector3 OutHandle(int i, Vector3 previous, Vector3 next)
    {
        var point = _points[i];
        return point.OutTangent ?? (point.InTangent is { } inTangent ? -inTangent : (next - previous) / 6f);
    }

    /// <summary>
    /// The counterpart of OutHandle with the signs turned, so the two defaults lie on one line
    /// through the point. A point that gives both handles may form a corner.
    /// </summary>
    private Vector3 InHandle(int i, Vector3 previous, Vector3 next)
    {
        var point = _points[i];
        return point.InTangent ?? (point.OutTangent is { } outTangent ? -outTangent : (previous - next) / 6f);
    }

    /// <summary>
    /// Takes the stricter of two demands. With a spacing of 0.5, a polygon 5 long that turns 90
    /// degrees needs 10 samples for length but 23 for turning (90 / 4 rounded up), so it gets 23.
    /// The upper clamp wins over the spacing on very long segments.
    /// </summary>
    private int SampleCount(int s, float spacing)
    {
        var a = _bezier[s * 4];
        var b = _bezier[(s * 4) + 1];
        var c = _bezier[(s * 4) + 2];
        var d = _bezier[(s * 4) + 3];
        var polygon = Vector3.Distance(a, b) + Vector3.Distance(b, c) + Vector3.Distance(c, d);
        // The control polygon bounds both the length and the turning, so tight bends get more samples.
        var turn = Turn(b - a, c - b) + Turn(c - b, d - c);
        var count = MathF.Max(MathF.Ceiling(polygon / spacing), MathF.Ceiling(turn / MaxTurnPerSampleDegrees));
        return (int)Math.Clamp(count, MinSamplesPerSegment, MaxSamplesPerSegment);
    }

    /// <summary>
    /// A handle lying on its point has no direction, so it counts as no turn.
    /// </summary>
    private static float Turn(Vector3 a, Vector3 b) =>
        a.LengthSquared() < 1e-12f || b.LengthSquared() < 1e-12f ? 0f : MathX.Angle(a, b);

    /// <summary>
    /// Gives exactly the start at u = 0 and the end at u = 1, so neighbouring segments meet without
    /// a gap.
    /// </summary>
    private Vector3 BezierPoint(int s, float u)
    {
        var a = _bezier[s * 4];
        var b = _bezier[(s * 4) + 1];
        var c = _bezier[(s * 4) + 2];
        var d = _bezier[(s * 4) + 3];
        var v = 1f - u;
        return (v * v * v * a) + (3f * v * v * u * b) + (3f * v * u * u * c) + (u * u * u * d);
    }

    /// <summary>
    /// Unit direction of travel. The derivative's constant factor of 3 is left out because
    /// normalising removes it.
    /// </summary>
    private Vector3 BezierTangent(int s, float u)
    {
        var a = _bezier[s * 4];
        var b = _bezier[(s * 4) + 1];
        var c = _bezier[(s * 4) + 2];
        var d = _bezier[(s * 4) + 3];
        var v = 1f - u;
        var t = (v * v * (b - a)) + (2f * v * u * (c - b)) + (u * u * (d - c));
        if (t.LengthSquared() > 1e-12f)
        {
            return Vector3.Normalize(t);
        }

        // A handle on top of its point leaves no derivative at that end; the chord still points the way.
        var chord = d - a;
        return chord.LengthSquared() > 1e-12f ? Vector3.Normalize(chord) : Vector3.UnitZ;
    }

    /// <summary>Splits a global parameter (segment index plus the share within it) into its segment and share.</summary>
    private void Locate(float parameter, out int segment, out float u)
    {
        if (Closed)
        {
            // Parameters just outside a loop are legal, since Refine searches across the seam:
            // with four segments, -0.25 becomes 3.75.
            parameter -= MathF.Floor(parameter / _segmentCount) * _segmentCount;
        }
        else
        {
            parameter = Math.Clamp(parameter, 0f, _segmentCount);
        }

        // The end of an open spline has no segment of its own: with four segments, parameter 4
        // becomes segment 3 with a share of 1.
        segment = Math.Min((int)parameter, _segmentCount - 1);
        u = Math.Clamp(parameter - segment, 0f, 1f);
    }

    private Vector3 PositionAt(float parameter)
    {
        Locate(parameter, out var s, out var u);
        return BezierPoint(s, u);
    }

    /// <summary>
    /// Expects a distance already wrapped or clamped to 0..Length. Between rows at distances 2.0
    /// and 2.5 with parameters 0.20 and 0.25, a distance of 2.2 gives t = 0.4 and parameter 0.22.
    /// </summary>
    private SplineSample EvaluateAtDistanceCore(float distance)
    {
        var j = IntervalAtDistance(distance);
        var span = _sampleDistance[j + 1] - _sampleDistance[j];
        var t = span > 0f ? Math.Clamp((distance - _sampleDistance[j]) / span, 0f, 1f) : 0f;
        var parameter = MathX.LerpUnclamped(_sampleParameter[j], _sampleParameter[j + 1], t);
        return BuildSample(parameter, distance);
    }

    private int IntervalAtDistance(float distance)
    {
        var index = Array.BinarySearch(_sampleDistance, distance);
        if (index < 0)
        {
            // A miss returns the complement of the first larger entry, and the interval starts one
            // before it: in 0, 0.5, 1.0 a distance of 0.7 returns ~2, so interval 1.
            index = ~index - 1;
        }

        // The last row starts no interval, so the full length falls in the last one, and j + 1
        // stays a valid index.
        return Math.Clamp(index, 0, _sampleDistance.Length - 2);
    }

    /// <summary>
    /// The inverse of the lookup in EvaluateAtDistanceCore. It wraps like Locate, so that a
    /// parameter from across a loop's seam gives a distance matching its position.
    /// </summary>
    private float DistanceAtParameter(float parameter)
    {
        if (Closed)
        {
            parameter -= MathF.Floor(parameter / _segmentCount) * _segmentCount;
        }

        var index = Array.BinarySearch(_sampleParameter, parameter);
        if (index < 0)
        {
            index = ~index - 1;
        }

        var j = Math.Clamp(index, 0, _sampleParameter.Length - 2);
        var span = _sampleParameter[j + 1] - _sampleParameter[j];
        var t = span > 0f ? Math.Clamp((parameter - _sampleParameter[j]) / span, 0f, 1f) : 0f;
        return MathX.LerpUnclamped(_sampleDistance[j], _sampleDistance[j + 1], t);
    }

    /// <summary>
    /// Parameter and distance must describe the same place: the first gives position and direction,
    /// the second the blend of width, up and roll.
    /// </summary>
    private SplineSample BuildSample(float parameter, float distance)
    {
        Locate(parameter, out var s, out var u);
        var position = BezierPoint(s, u);
        var forward = BezierTangent(s, u);

        // Width, up and roll change evenly with distance between two points, whatever the curve's pace.
        var start = _sampleDistance[_segmentFirstSample[s]];
        var end = s + 1 < _segmentCount ? _sampleDistance[_segmentFirstSample[s + 1]] : Length;
        // In a segment from 20 to 30, distance 23 gives 0.3, so widths 10 and 20 blend to 13.
        var f = end > start ? Math.Clamp((distance - start) / (end - start), 0f, 1f) : 0f;
        var a = s;
        var b = (s + 1) % _points.Length;
        var width = MathX.LerpUnclamped(_points[a].Width, _points[b].Width, f);
        var roll = MathX.LerpUnclamped(_points[a].Roll, _points[b].Roll, f);
        var up = MathX.SafeNormalize(Vector3.Lerp(_ups[a], _ups[b], f));
        // Opposite ups cancel out halfway between two points; the segment's first one is then
        // used.
        if (up == Vector3.Zero)
        {
            up = _ups[a];
        }

        // Up cross forward is right in this frame, as y cross z is x. A near-zero result means the
        // two are almost parallel.
        var right = Vector3.Cross(up, forward);
        if (right.LengthSquared() < 1e-10f)
        {
            // Travelling along the up direction itself (a vertical climb): any level right will do.
            right = Vector3.Cross(MathF.Abs(forward.Z) < 0.9f ? Vector3.UnitZ : Vector3.UnitX, forward);
        }

        right = Vector3.Normalize(right);
        // The blended up need not be square to the direction of travel, so it is rebuilt from the
        // other two axes.
        up = Vector3.Cross(forward, right);
        // Banking comes last and turns right and up together, so the frame stays square and
        // forward is untouched. A positive roll raises the right side: travelling along +z, 90
        // degrees turns right from +x to +y.
        if (roll != 0f)
        {
            var bank = Quaternion.CreateFromAxisAngle(forward, roll * MathX.Deg2Rad);
            right = Vector3.Normalize(Vector3.Transform(right, bank));
            up = Vector3.Normalize(Vector3.Transform(up, bank));
        }

        var progress = Length > 0f ? distance / Length : 0f;
        // Rounding can bring a loop up to its full length, as when a progress of -1e-9 wraps to 1;
        // start and end are one place and are reported as 0.
        if (Closed && progress >= 1f)
        {
            progress = 0f;
            distance = 0f;
        }

        return new SplineSample(position, forward, right, up, width, Math.Clamp(progress, 0f, 1f), distance);
    }

    private SplineSample ProjectCore(Vector3 point)
    {
        // Coarse pass over the sampled polyline, keeping the best few local minima: on a hairpin the
        // nearest polyline interval can sit on the wrong leg by less than the sampling error.
        var intervals = _samplePosition.Length - 1;
        Span<int> candidate = stackalloc int[Candidates];
        Span<float> candidateDistance = stackalloc float[Candidates];
        candidateDistance.Fill(float.PositiveInfinity);
        // An interval of -1 marks an empty slot, and the infinite distances let the first finds
        // in.
        candidate.Fill(-1);
        var beforePrevious = float.PositiveInfinity;
        var previous = float.PositiveInfinity;
        // Runs one step past the last interval because each step judges the one before it.
        // Infinity stands beyond both ends so that an end interval can be a minimum: distances 9,
        // 4, 6, 2 keep intervals 1 and 3.
        for (var j = 0; j <= intervals; j++)
        {
            var current = j < intervals ? SegmentDistanceSquared(point, _samplePosition[j], _samplePosition[j + 1]) : float.PositiveInfinity;
            if (j > 0 && previous <= beforePrevious && previous <= current)
            {
                Keep(candidate, candidateDistance, j - 1, previous);
            }

            beforePrevious = previous;
            previous = current;
        }

        var bestParameter = 0f;
        var bestDistance = float.PositiveInfinity;
        // Slots fill from the front, so the first empty one ends the list. The refined distances
        // decide, which may overturn the coarse order.
        for (var c = 0; c < Candidates && candidate[c] >= 0; c++)
        {
            var parameter = Refine(point, candidate[c]);
            var d = Vector3.DistanceSquared(PositionAt(parameter), point);
            if (d < bestDistance)
            {
                bestDistance = d;
                bestParameter = parameter;
            }
        }

        return BuildSample(bestParameter, DistanceAtParameter(bestParameter));
    }

    /// <summary>
    /// Inserts into a list sorted nearest first and lets the farthest fall off the end: 4 put into
    /// 2, 5, 9 leaves 2, 4, 5. On a tie the earlier find stays ahead.
    /// </summary>
    private static void Keep(Span<int> candidate, Span<float> distance, int interval, float d)
    {
        for (var i = 0; i < candidate.Length; i++)
        {
            if (d < distance[i])
            {
                for (var k = candidate.Length - 1; k > i; k--)
                {
                    candidate[k] = candidate[k - 1];
                    distance[k] = distance[k - 1];
                }

                candidate[i] = interval;
                distance[i] = d;
                return;
            }
        }
    }

    /// <summary>Golden-section search for the nearest curve point on the interval and its two neighbours.</summary>
    private float Refine(Vector3 point, int interval)
    {
        // Index of the last row, which also equals the number of intervals.
        var last = _sampleParameter.Length - 1;
        float lo;
        float hi;
        if (interval > 0)
        {
            lo = _sampleParameter[interval - 1];
        }
        else
        {
            // On a loop the neighbour before the first interval is the last one.
            lo = Closed ? _sampleParameter[last - 1] - _segmentCount : _sampleParameter[0];
        }

        // The bracket ends after the next interval, so its end row is interval + 2. The last
        // interval has none; on a loop it borrows row 1, shifted up by a full lap to keep lo below
        // hi.
        if (interval + 2 <= last)
        {
            hi = _sampleParameter[interval + 2];
        }
        else
        {
            hi = Closed ? _sampleParameter[interval + 2 - last] + _segmentCount : _sampleParameter[last];
        }

        // Both probes sit at golden-ratio points, so whichever survives a round is already in
        // place as a probe for the next, and each round costs one new curve evaluation.
        var x1 = hi - (GoldenRatio * (hi - lo));
        var x2 = lo + (GoldenRatio * (hi - lo));
        var f1 = Vector3.DistanceSquared(PositionAt(x1), point);
        var f2 = Vector3.DistanceSquared(PositionAt(x2), point);
        for (var i = 0; i < RefineIterations; i++)
        {
            // The half beyond the farther probe is dropped, which relies on the bracket holding a
            // single minimum. After 32 rounds about two ten-millionths of its width is left, as
            // far as float precision allows.
            if (f1 <= f2)
            {
                hi = x2;
                x2 = x1;
                f2 = f1;
                x1 = hi - (GoldenRatio * (hi - lo));
                f1 = Vector3.DistanceSquared(PositionAt(x1), point);
            }
            else
            {
                lo = x1;
                x1 = x2;
                f1 = f2;
                x2 = lo + (GoldenRatio * (hi - lo));
                f2 = Vector3.DistanceSquared(PositionAt(x2), point);
            }
        }

        var best = (lo + hi) * 0.5f;

        // The search closes in on an end of an open spline only up to its tolerance; snap to it.
        if (!Closed)
        {
            var atBest = Vector3.DistanceSquared(PositionAt(best), point);
            // Only the first and last intervals can reach an end, and an end that is equally near
            // wins over the midpoint of the bracket.
            if (interval == 0 && Vector3.DistanceSquared(PositionAt(0f), point) <= atBest)
            {
                best = 0f;
                atBest = Vector3.DistanceSquared(PositionAt(0f), point);
            }

            if (interval + 2 > last && Vector3.DistanceSquared(PositionAt(_segmentCount), point) <= atBest)
            {
                best = _segmentCount;
            }
        }

        return best;
    }

    /// <summary>
    /// The clamp keeps the foot of the perpendicular on the segment: from (0,0,0) to (10,0,0), the
    /// point (12,3,0) gives t = 1.2, held to 1, and a squared distance of 4 + 9 = 13. A segment
    /// without length counts as its first point.
    /// </summary>
    private static float SegmentDistanceSquared(Vector3 p, Vector3 a, Vector3 b)
    {
        var ab = b - a;
        var lengthSquared = ab.LengthSquared();
        var t = lengthSquared > 0f ? Math.Clamp(Vector3.Dot(p - a, ab) / lengthSquared, 0f, 1f) : 0f;
        return Vector3.DistanceSquared(a + (ab * t), p);
    }

    private void ThrowIfInvalid()
    {
        if (!IsValid)
        {
            throw new InvalidOperationException("The spline needs at least two distinct control points.");
        }
    }
}
