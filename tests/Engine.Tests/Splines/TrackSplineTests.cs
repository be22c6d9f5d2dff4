/*
 * Tests TrackSpline, which turns control points into a curve that can be sampled by progress, by
 * distance or by nearest point. Small builders make straight, circular and tight tracks whose
 * right answers are known from geometry or from brute-force sampling. The tests then check the
 * position, frame, width and progress of the samples, wrapping on closed tracks, rejection of bad
 * input, JSON loading and freedom from heap allocation. The frame convention throughout is Y up
 * with Right equal to Up cross Forward.
 */
using System.Numerics;
using Engine.Core;
using Engine.Splines;
using Newtonsoft.Json;

namespace Engine.Tests.Splines;

public class TrackSplineTests
{
    private static readonly Vector3 Right = Vector3.UnitX;
    private static readonly Vector3 Forward = Vector3.UnitZ;

    /// <summary>
    /// Length is 20 and the width goes 2, 6, 2, so z = 5 is progress 0.25 with width 4, halfway
    /// between 2 and 6.
    /// </summary>
    private static TrackSpline Straight() => new(
    [
        new SplineControlPoint(new Vector3(0, 0, 0), 2f),
        new SplineControlPoint(new Vector3(0, 0, 10), 6f),
        new SplineControlPoint(new Vector3(0, 0, 20), 2f),
    ]);

    /// <summary>
    /// Points run from +X towards +Z, so with 8 points number 2 is at (0, 0, radius), a quarter of
    /// the way round. The first point is not repeated at the end, because closed joins the last
    /// point back to it.
    /// </summary>
    private static TrackSpline Circle(float radius, int points) => new(
        Enumerable.Range(0, points).Select(k =>
        {
            var angle = k * 2f * MathF.PI / points;
            return new SplineControlPoint(new Vector3(radius * MathF.Cos(angle), 0f, radius * MathF.Sin(angle)));
        }),
        closed: true);

    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    /// <summary>
    /// The last two rows lie beyond the ends of the open track, at z = -5 and z = 25. They must
    /// clamp to progress 0 and 1 and take the width of the end point.
    /// </summary>
    public static TheoryData<Vector3, float, Vector3, float> StraightCases => new()
    {
        // query point, progress, nearest position, width
        { new Vector3(1, 0, 5), 0.25f, new Vector3(0, 0, 5), 4f },
        { new Vector3(-3, 2, 15), 0.75f, new Vector3(0, 0, 15), 4f },
        { new Vector3(0.5f, 0, 10), 0.5f, new Vector3(0, 0, 10), 6f },
        { new Vector3(2, 0, -5), 0f, new Vector3(0, 0, 0), 2f },
        { new Vector3(0, 0, 25), 1f, new Vector3(0, 0, 20), 2f },
    };

    [Theory]
    [MemberData(nameof(StraightCases))]
    public void Straight_track_projects_to_progress_frame_and_interpolated_width(Vector3 query, float progress, Vector3 position, float width)
    {
        var spline = Straight();

        var sample = spline.Project(query);

        Assert.Equal(20f, spline.Length, 3);
        Assert.Equal(progress, sample.Progress, 3);
        Assert.Equal(progress * 20f, sample.Distance, 2);
        Near(position, sample.Position);
        Near(Forward, sample.Forward);
        Near(Right, sample.Right);
        Near(Vector3.UnitY, sample.Up);
        Assert.Equal(width, sample.Width, 2);
    }

    /// <summary>
    /// Width equals z at each control point, so it must equal z in between too. The query at z = 11
    /// is 9 of the 18 units between the last two points, giving 2 + 0.5 * 18 = 11. Blending by a
    /// raw curve parameter that is not proportional to distance would miss this.
    /// </summary>
    [Fact]
    public void Width_changes_evenly_with_distance_between_unevenly_spaced_points()
    {
        var spline = new TrackSpline(
        [
            new SplineControlPoint(new Vector3(0, 0, 0), 0f),
            new SplineControlPoint(new Vector3(0, 0, 2), 2f),
            new SplineControlPoint(new Vector3(0, 0, 20), 20f),
        ]);

        var sample = spline.Project(new Vector3(3, 0, 11));

        Near(new Vector3(0, 0, 11), sample.Position, 0.01f);
        Assert.Equal(11f, sample.Width, 1);
    }

    [Fact]
    public void Closed_circle_projects_inside_and_outside_points_onto_the_rim_with_its_tangent()
    {
        var spline = Circle(10f, 8);

        var outside = spline.Project(new Vector3(15, 0, 0));
        var inside = spline.Project(new Vector3(0, 0, 4));

        // The curve through eight points only approximates a circle, hence the allowance of one
        // percent of the length and the looser position tolerances below.
        Assert.Equal(2f * MathF.PI * 10f, spline.Length, 0.01f * spline.Length);
        Near(new Vector3(10, 0, 0), outside.Position, 0.05f);
        // (10, 0, 0) is both the start and the end of the loop, so rounding may put the nearest
        // point just after 0 or just before 1.
        Assert.True(outside.Progress is < 0.001f or > 0.999f, $"progress {outside.Progress}");
        Near(Forward, outside.Forward, 0.01f);
        Near(Right, outside.Right, 0.01f);
        Assert.True(Vector3.Dot(outside.Right, new Vector3(15, 0, 0) - outside.Position) > 0f);

        // From (0, 0, 4) the nearest rim point is (0, 0, 10), a quarter turn along, where travel
        // is towards -X and Right is +Z. The query lies towards the centre, so its offset along
        // Right is negative.
        Near(new Vector3(0, 0, 10), inside.Position, 0.1f);
        Assert.Equal(0.25f, inside.Progress, 0.002f);
        Near(-Vector3.UnitX, inside.Forward, 0.01f);
        Assert.True(Vector3.Dot(inside.Right, new Vector3(0, 0, 4) - inside.Position) < 0f);
    }

    [Fact]
    public void Closed_spline_wraps_progress_and_distance()
    {
        var spline = Circle(10f, 8);

        // Whole laps are removed in both directions: 1.25 becomes 0.25, -0.25 becomes 0.75, and
        // one and a half lengths become half a lap.
        Near(spline.Evaluate(0.25f).Position, spline.Evaluate(1.25f).Position);
        Near(spline.Evaluate(0.75f).Position, spline.Evaluate(-0.25f).Position);
        Near(spline.Evaluate(0.5f).Position, spline.EvaluateAtDistance(spline.Length * 1.5f).Position);
        Near(new Vector3(-10, 0, 0), spline.Evaluate(0.5f).Position, 0.05f);
        // A full lap is reported as exactly 0, not 1, so progress on a closed spline has one value
        // for the seam.
        Assert.Equal(0f, spline.Evaluate(1f).Progress);
    }

    public static TheoryData<string> TightFixtures => new() { "hairpin", "small circle", "zigzag" };

    /// <summary>
    /// The default arm is the zigzag: x jumps between 0 and 6 while z grows by 1.5 per point, which
    /// gives sharp bends and neighbouring stretches close to each other.
    /// </summary>
    private static TrackSpline Tight(string name) => name switch
    {
        // Two legs 2 units apart joined by a turn of radius 1.
        "hairpin" => new TrackSpline(
        [
            new SplineControlPoint(new Vector3(0, 0, 0)),
            new SplineControlPoint(new Vector3(0, 0, 20)),
            new SplineControlPoint(new Vector3(1, 0, 21)),
            new SplineControlPoint(new Vector3(2, 0, 20)),
            new SplineControlPoint(new Vector3(2, 0, 0)),
        ]),
        "small circle" => Circle(1f, 5),
        _ => new TrackSpline(Enumerable.Range(0, 12).Select(k => new SplineControlPoint(new Vector3(k % 2 == 0 ? 0 : 6, 0, k * 1.5f)))),
    };

    [Theory]
    [MemberData(nameof(TightFixtures))]
    public void Projection_on_tight_curves_finds_the_true_nearest_point(string fixture)
    {
        var spline = Tight(fixture);
        // Dividing by 20000 over 20001 steps includes both ends of the curve. The fixed seed below
        // makes a failing query repeatable.
        var dense = Enumerable.Range(0, 20001).Select(k => spline.Evaluate(k / 20000f).Position).ToArray();
        var random = new Random(17);

        for (var i = 0; i < 300; i++)
        {
            var query = new Vector3((float)(random.NextDouble() * 10 - 2), (float)(random.NextDouble() * 2 - 1), (float)(random.NextDouble() * 24 - 2));
            // The unit circle needs a smaller box around it, from -2 to 2 in x and z, so that
            // queries fall inside and near the rim and not mostly far away on one side.
            if (fixture == "small circle")
            {
                query = new Vector3((float)(random.NextDouble() * 4 - 2), (float)(random.NextDouble() - 0.5), (float)(random.NextDouble() * 4 - 2));
            }

            var sample = spline.Project(query);
            // The smallest sampled distance can never be below the true one, so a correct
            // projection must do at least as well, apart from the small allowance for rounding.
            var bruteForce = dense.Min(p => Vector3.Distance(p, query));

            Assert.True(Vector3.Distance(sample.Position, query) <= bruteForce + 1e-3f, $"{query}: {Vector3.Distance(sample.Position, query)} vs {bruteForce}");
            // A near position is not enough: the reported progress must lead back to that same
            // position when evaluated.
            Near(sample.Position, spline.Evaluate(sample.Progress).Position, 0.01f);
        }
    }

    [Fact]
    public void Hairpin_legs_project_onto_their_own_side()
    {
        var spline = Tight("hairpin");

        // The legs run at x = 0 and x = 2, so these queries lie just either side of the midline:
        // 0.9 against 1.1 units from the legs. Progress and direction tell the legs apart, since
        // the second runs back towards -Z.
        var left = spline.Project(new Vector3(0.9f, 0, 10));
        var right = spline.Project(new Vector3(1.1f, 0, 10));

        Assert.True(left.Progress < 0.5f, $"left {left.Progress}");
        Assert.True(right.Progress > 0.5f, $"right {right.Progress}");
        Assert.True(left.Forward.Z > 0.99f, $"left forward {left.Forward}");
        Assert.True(right.Forward.Z < -0.99f, $"right forward {right.Forward}");
    }

    [Fact]
    public void Projection_and_evaluation_allocate_nothing()
    {
        var spline = Circle(30f, 12);
        // These calls come before the first reading so that one-time costs of a first call are not
        // counted. The counter covers this thread alone, so tests running on other threads do not
        // disturb it.
        spline.Project(Vector3.One);
        spline.Evaluate(0.3f);

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 1000; i++)
        {
            spline.Project(new Vector3(i % 40, 0, i % 17));
            spline.TryProject(new Vector3(i % 13, 1, i % 29), out _);
            spline.Evaluate(i / 1000f);
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void Roll_banks_the_frame_and_an_authored_up_tilts_it()
    {
        var banked = new TrackSpline(
        [
            new SplineControlPoint(Vector3.Zero) { Roll = 0f },
            new SplineControlPoint(new Vector3(0, 0, 10)) { Roll = 60f },
        ]);
        var tilted = new TrackSpline(
        [
            new SplineControlPoint(Vector3.Zero) { Up = new Vector3(1, 1, 0) },
            new SplineControlPoint(new Vector3(0, 0, 10)) { Up = new Vector3(1, 1, 0) },
        ]);

        // Halfway between roll 0 and roll 60 the bank is 30 degrees, so Right rises or falls by
        // sin 30 = 0.5. The absolute value leaves the direction of the bank open.
        var half = banked.Evaluate(0.5f);
        var tilt = tilted.Evaluate(0.5f);

        Assert.Equal(MathF.Sin(30f * MathF.PI / 180f), MathF.Abs(half.Right.Y), 3);
        Assert.Equal(0f, Vector3.Dot(half.Right, half.Forward), 4);
        Assert.Equal(0f, Vector3.Dot(half.Up, half.Right), 4);
        // The authored up (1, 1, 0) is not of unit length, so the result must be normalized. Up
        // cross Forward then gives Right along (1, -1, 0).
        Near(Vector3.Normalize(new Vector3(1, 1, 0)), tilt.Up);
        Near(Vector3.Normalize(new Vector3(1, -1, 0)), tilt.Right);
    }

    /// <summary>
    /// Tangents are offsets from their own point, so the handles sit at (5, 0, 0) and (10, 0, 5).
    /// That makes the curve leave along +X and arrive along +Z; read as absolute positions, the
    /// second handle would give a slanted arrival.
    /// </summary>
    [Fact]
    public void Bezier_follows_its_handles_and_passes_through_its_points()
    {
        var spline = new TrackSpline(
        [
            new SplineControlPoint(Vector3.Zero) { OutTangent = new Vector3(5, 0, 0) },
            new SplineControlPoint(new Vector3(10, 0, 10)) { InTangent = new Vector3(0, 0, -5) },
        ],
        interpolation: SplineInterpolation.Bezier);

        Near(Right, spline.Evaluate(0f).Forward);
        Near(Forward, spline.Evaluate(1f).Forward);
        Near(new Vector3(10, 0, 10), spline.Evaluate(1f).Position);
        Near(new Vector3(10, 0, 10), spline.Project(new Vector3(12, 0, 12)).Position);
    }

    [Fact]
    public void Unusable_points_are_logged_and_dropped_and_too_few_leave_nothing_to_project_onto()
    {
        using var log = Log.Capture();
        var spline = new TrackSpline(
        [
            new SplineControlPoint(Vector3.Zero),
            new SplineControlPoint(Vector3.Zero),
            new SplineControlPoint(new Vector3(float.NaN, 0, 5)),
            new SplineControlPoint(new Vector3(0, 0, 10), -3f),
        ]);
        var single = new TrackSpline([new SplineControlPoint(Vector3.One)]);

        // Of the four inputs the repeated point and the NaN point go. The last stays, with its
        // width of -3 replaced by the default, and becomes index 1.
        Assert.Equal(2, spline.Points.Count);
        Assert.Equal(SplineControlPoint.DefaultWidth, spline.Points[1].Width);
        Assert.True(log.Contains(LogLevel.Warning, "Spline point 2"));
        // Just two points survive, so the 3 in this message refers to the position in the input
        // list, which is what someone editing the data needs.
        Assert.True(log.Contains(LogLevel.Warning, "Spline point 3"));
        Assert.False(single.IsValid);
        Assert.False(single.TryProject(Vector3.Zero, out _));
        // A NaN query is refused even though this spline is valid, so false from TryProject can be
        // about the query as well as the spline.
        Assert.False(spline.TryProject(new Vector3(float.NaN), out _));
        Assert.Throws<InvalidOperationException>(() => single.Project(Vector3.Zero));
    }

    [Fact]
    public void Authored_json_loads_and_round_trips()
    {
        const string json = """
            {
              "Closed": true,
              "Points": [
                { "Position": { "x": 10, "y": 0, "z": 0 }, "Width": 8 },
                { "Position": { "x": 0, "y": 0, "z": 10 }, "Roll": 15 },
                { "Position": { "x": -10, "y": 0, "z": 0 }, "Up": { "x": 0, "y": 1, "z": 0 } },
                { "Position": { "x": 0, "y": 0, "z": -10 } }
              ]
            }
            """;

        var data = JsonConvert.DeserializeObject<TrackSplineData>(json)!;
        var spline = TrackSpline.FromData(data);
        // Goes through text a second time, from the loaded spline back to data and JSON. Length is
        // compared below without a tolerance and points by value, so a number that loses precision
        // on the way would fail the test.
        var again = TrackSpline.FromData(JsonConvert.DeserializeObject<TrackSplineData>(JsonConvert.SerializeObject(spline.ToData()))!);

        Assert.True(spline.Closed);
        Assert.Equal(4, spline.Points.Count);
        Assert.Equal(8f, spline.Points[0].Width);
        // Point 3 gives no width in the JSON, so a missing field must load as the default and not
        // as zero.
        Assert.Equal(SplineControlPoint.DefaultWidth, spline.Points[3].Width);
        Assert.Equal(15f, spline.Points[1].Roll);
        Assert.Equal(spline.Length, again.Length);
        Assert.Equal(spline.Points, again.Points);
    }
}
