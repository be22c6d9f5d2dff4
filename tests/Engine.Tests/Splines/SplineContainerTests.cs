/*
 * Checks that SplineContainer places a spline in the space of its object. World points go in,
 * local spline data is used, and the sample comes back in world units. Expected values are built
 * with the track's own TransformPoint and axes, so the tests hold for whatever pose the parent
 * has. They also cover moving the object after its spline is set, and a container with no usable
 * spline.
 */
using System.Numerics;
using Engine.Core;
using Engine.Mathematics;
using Engine.Splines;

namespace Engine.Tests.Splines;

public class SplineContainerTests
{
    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    /// <summary>
    /// The parent's scale of 2 shows in the numbers: the local length of 10 becomes 20, the width
    /// of 4 becomes 8, and local z = 5 lies at distance 10 with progress still 0.5. The query sits
    /// one local unit along +X, so its offset from the sample must point along Right.
    /// </summary>
    [Fact]
    public void Projects_through_a_moved_turned_and_scaled_object()
    {
        using var world = new World();
        var level = new GameObject("level");
        level.Transform.Position = new Vector3(100, 5, 50);
        level.Transform.Rotation = MathX.Euler(0, 90, 0);
        level.Transform.LocalScale = new Vector3(2f);
        var track = new GameObject("track", level.Transform).AddComponent<SplineContainer>();
        track.Transform.LocalPosition = new Vector3(0, 0, 1);
        track.Load(new TrackSplineData
        {
            Points = [new SplineControlPoint(Vector3.Zero, 4f), new SplineControlPoint(new Vector3(0, 0, 10), 4f)],
        });
        var t = track.Transform;

        var sample = track.Project(t.TransformPoint(new Vector3(1, 0, 5)));

        Assert.Equal(0.5f, sample.Progress, 3);
        Near(t.TransformPoint(new Vector3(0, 0, 5)), sample.Position);
        Near(t.Forward, sample.Forward);
        Near(t.Right, sample.Right);
        Near(t.Up, sample.Up);
        Assert.Equal(8f, sample.Width, 3);
        Assert.Equal(10f, sample.Distance, 2);
        Assert.Equal(20f, track.Length, 2);
        Near(t.TransformPoint(new Vector3(0, 0, 10)), track.Evaluate(1f).Position);
        Assert.True(Vector3.Dot(sample.Right, t.TransformPoint(new Vector3(1, 0, 5)) - sample.Position) > 0f);
    }

    [Fact]
    public void Follows_its_object_when_it_moves_after_loading()
    {
        using var world = new World();
        var track = new GameObject("track").AddComponent<SplineContainer>();
        track.Spline = new TrackSpline([new SplineControlPoint(Vector3.Zero), new SplineControlPoint(new Vector3(0, 0, 10))]);
        var before = track.Project(new Vector3(0, 0, 5));

        track.Transform.Position = new Vector3(0, 0, 5);
        // The same world point is queried again. With the object at z = 5 it now falls on the
        // local start, so progress drops from 0.5 to 0, which a world-space copy of the points
        // kept from loading would not give.
        var after = track.Project(new Vector3(0, 0, 5));

        Assert.Equal(0.5f, before.Progress, 3);
        Assert.Equal(0f, after.Progress, 3);
    }

    [Fact]
    public void Without_a_usable_spline_there_is_no_sample()
    {
        using var world = new World();
        var track = new GameObject("track").AddComponent<SplineContainer>();

        Assert.False(track.TryProject(Vector3.Zero, out _));
        Assert.Equal(0f, track.Length);
        // A single point has no length to project onto, so it counts the same as no spline:
        // TryProject returns false and Project throws.
        track.Spline = new TrackSpline([new SplineControlPoint(Vector3.Zero)]);
        Assert.False(track.TryProject(Vector3.Zero, out _));
        Assert.Throws<InvalidOperationException>(() => track.Project(Vector3.Zero));
    }
}
