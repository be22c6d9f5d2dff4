/*
 * Checks how anchors, pivot, anchored position and size delta turn into rectangles, and that a
 * child follows its parent's size and scale. Each test opens a UiFixture, makes a panel as the
 * parent, creates a child under it with RectTransform.Create and compares WorldRect with numbers
 * worked out by hand. AssertRect does the comparing and also serves SettledLayoutTests.
 */
using System.Numerics;
using Engine.Mathematics;
using Engine.UI;

namespace Engine.Tests.UI;

public sealed class RectTransformTests
{
    /// <summary>
    /// The size is the anchor span plus sizeDelta, and the pivot lands at its own fraction of that
    /// span plus anchoredPosition. In the last row the anchors span x 200 to 400 and y 100 to 200,
    /// so the size is 200 + 10 by 100 + 0, and pivot (0, 0) puts the corner at (200 + 5, 100 + 5).
    /// </summary>
    public static TheoryData<Vector2, Vector2, Vector2, Vector2, Vector2, Rect> Placements => new()
    {
        // anchorMin, anchorMax, pivot, anchoredPosition, sizeDelta → screen rect in a 400 × 200 parent at (100, 100)
        { new(0.5f), new(0.5f), new(0.5f), Vector2.Zero, new(100f, 50f), new Rect(250f, 175f, 100f, 50f) },
        { Vector2.Zero, Vector2.Zero, Vector2.Zero, new(10f, 20f), new(30f, 40f), new Rect(110f, 120f, 30f, 40f) },
        { Vector2.One, Vector2.One, Vector2.One, Vector2.Zero, new(30f, 40f), new Rect(470f, 260f, 30f, 40f) },
        { Vector2.Zero, Vector2.One, new(0.5f), Vector2.Zero, Vector2.Zero, new Rect(100f, 100f, 400f, 200f) },
        { Vector2.Zero, Vector2.One, new(0.5f), Vector2.Zero, new(-20f, -40f), new Rect(110f, 120f, 380f, 160f) },
        { new(0f, 1f), new(1f, 1f), new(0.5f, 1f), new(0f, -10f), new(0f, 30f), new Rect(100f, 260f, 400f, 30f) },
        { new(0.25f, 0f), new(0.75f, 0.5f), new(0f, 0f), new(5f, 5f), new(10f, 0f), new Rect(205f, 105f, 210f, 100f) },
    };

    [Theory]
    [MemberData(nameof(Placements))]
    public void Anchors_pivot_and_offsets_place_the_rectangle(Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 anchored, Vector2 sizeDelta, Rect expected)
    {
        using var ui = new UiFixture();
        // Panel takes a centre: (300, 200) less half of 400 × 200 gives the corner (100, 100) that
        // the rows count from.
        var parent = ui.Panel("Parent", new Vector2(300f, 200f), new Vector2(400f, 200f)).RectTransform;
        var child = RectTransform.Create("Child", parent.Transform);
        child.SetPlacement(anchorMin, anchorMax, pivot, anchored, sizeDelta);

        AssertRect(expected, child.WorldRect);
        // Rect is in local units, so it equals the screen size only while nothing above the child
        // is scaled.
        Assert.Equal(expected.Size, child.Rect.Size);
    }

    [Fact]
    public void Offsets_and_sized_anchors_round_trip()
    {
        using var ui = new UiFixture();
        var parent = ui.Panel("Parent", new Vector2(300f, 200f), new Vector2(400f, 200f)).RectTransform;
        var child = RectTransform.Create("Child", parent.Transform);
        child.SetPlacement(Vector2.Zero, Vector2.One, new Vector2(0.3f, 0.7f), Vector2.Zero, Vector2.Zero);

        child.OffsetMin = new Vector2(10f, 20f);
        child.OffsetMax = new Vector2(-30f, -40f);
        // Offsets count from the parent's corners: 400 - 10 - 30 = 360 wide and 200 - 20 - 40 =
        // 140 high, starting at (100 + 10, 100 + 20).
        AssertRect(new Rect(110f, 120f, 360f, 140f), child.WorldRect);
        Assert.Equal(new Vector2(10f, 20f), child.OffsetMin);
        Assert.Equal(new Vector2(-30f, -40f), child.OffsetMax);

        // The anchors still span 400 here, so a width of 100 has to come from the size delta; the
        // height must stay at 140.
        child.SetSizeWithCurrentAnchors(RectAxis.Horizontal, 100f);
        Assert.Equal(100f, child.Rect.Width, 3);
        Assert.Equal(140f, child.Rect.Height, 3);
    }

    [Fact]
    public void Parent_scale_and_resize_reach_the_children()
    {
        using var ui = new UiFixture();
        var parent = ui.Panel("Parent", new Vector2(400f, 300f), new Vector2(200f, 100f)).RectTransform;
        var child = RectTransform.Create("Child", parent.Transform);
        child.Stretch();
        var resized = 0;
        // Subscribed after Stretch, so only the parent's resize below is counted.
        child.DimensionsChanged += _ => resized++;

        parent.SizeDelta = new Vector2(300f, 100f);
        AssertRect(new Rect(250f, 250f, 300f, 100f), child.WorldRect);
        Assert.Equal(1, resized);

        parent.Transform.LocalScale = new Vector3(0.5f, 0.5f, 1f);
        // Scaling works about the parent's centre (400, 300): 300 × 100 becomes 150 × 50 from
        // (325, 275). The point (300, 280) lay inside before the scale and must now miss.
        AssertRect(new Rect(325f, 275f, 150f, 50f), child.WorldRect);
        Assert.True(child.ContainsScreenPoint(new Vector2(330f, 280f)));
        Assert.False(child.ContainsScreenPoint(new Vector2(300f, 280f)));
    }

    internal static void AssertRect(Rect expected, Rect actual, int precision = 2)
    {
        Assert.Equal(expected.X, actual.X, precision);
        Assert.Equal(expected.Y, actual.Y, precision);
        Assert.Equal(expected.Width, actual.Width, precision);
        Assert.Equal(expected.Height, actual.Height, precision);
    }
}
