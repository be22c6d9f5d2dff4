/*
 * Lets a UI settle for a few frames, then changes one input at a time and checks that placements,
 * row widths and drawn text follow. The first test covers the window size, reparenting and a
 * RectTransform appearing or vanishing on a parent; the second covers a label and its neighbour in
 * a fitted row. Most changes are followed by one World.Step before the check, while the holder
 * changes are read back with no step at all.
 */
using System.Numerics;
using Engine.Core;
using Engine.Mathematics;
using Engine.Rendering;
using Engine.UI;

namespace Engine.Tests.UI;

/// <summary>
/// A screen that has stood still keeps its placements and its labels' layouts; each change they hang on must
/// still reach them on the next frame.
/// </summary>
public sealed class SettledLayoutTests
{
    [Fact]
    public void Placements_follow_the_window_a_new_parent_and_a_rectangle_added_or_removed_above()
    {
        using var ui = new UiFixture();
        var backdrop = RectTransform.Create("Backdrop", ui.Root);
        backdrop.Stretch();
        var small = ui.Panel("Small", new Vector2(200f, 200f), new Vector2(100f, 50f)).RectTransform;
        var large = ui.Panel("Large", new Vector2(500f, 400f), new Vector2(300f, 120f)).RectTransform;
        var filler = RectTransform.Create("Filler", small.Transform);
        filler.Stretch();
        // The holder is a plain object with no rectangle, so the stretched child inside it has
        // nothing to fill and measures zero.
        var holder = new GameObject("Holder", ui.Root);
        var inner = RectTransform.Create("Inner", holder.Transform);
        inner.Stretch();
        // Several unchanged frames come first, so the checks below start from a layout that has
        // already settled.
        ui.World.Frames(3);
        RectTransformTests.AssertRect(new Rect(150f, 175f, 100f, 50f), filler.WorldRect);
        Assert.Equal(Vector2.Zero, inner.Rect.Size);

        ui.Platform.ScreenWidth = 1000;
        ui.World.Step(1f / 60f);
        RectTransformTests.AssertRect(new Rect(0f, 0f, 1000f, 600f), backdrop.WorldRect);

        // Without keeping its world position the filler keeps its stretched placement, so it must
        // fill the new parent exactly.
        filler.Transform.SetParent(large.Transform, worldPositionStays: false);
        ui.World.Step(1f / 60f);
        RectTransformTests.AssertRect(large.WorldRect, filler.WorldRect);

        Assert.Equal(Vector2.Zero, inner.Rect.Size);
        var holderRect = holder.AddComponent<RectTransform>();
        // The new rectangle has a default size of 100 × 100, and the stretched child must see it
        // at once, without a frame in between.
        Assert.Equal(new Vector2(100f, 100f), inner.Rect.Size);

        GameObject.DestroyImmediate(holderRect);
        Assert.Equal(Vector2.Zero, inner.Rect.Size);
    }

    [Fact]
    public void A_settled_row_follows_its_label_and_its_children_and_draws_the_label_as_it_is_now()
    {
        // The headless measurer makes every glyph half the font size wide.
        using var ui = new UiFixture();
        var row = ui.Panel("Row", new Vector2(400f, 300f), new Vector2(100f, 40f));
        var group = row.GameObject.AddComponent<HorizontalLayoutGroup>();
        // Without forced expansion the children keep their preferred widths, so the fitted row is
        // exactly their sum.
        group.ChildForceExpandWidth = false;
        group.ControlChildHeight = false;
        var fitter = row.GameObject.AddComponent<ContentSizeFitter>();
        fitter.HorizontalFit = FitMode.PreferredSize;
        var label = UiBuilder.Label(row.Transform, "abcd", 20f, ColorF.White, TextAnchor.MiddleLeft);
        var box = RectTransform.Create("Box", row.Transform);
        box.GameObject.AddComponent<Image>();
        var element = box.GameObject.AddComponent<LayoutElement>();
        element.PreferredWidth = 30f;
        ui.World.Frames(3);
        Assert.Equal(40f + 30f, row.RectTransform.Rect.Width, 3);
        // The box's pivot is at its middle, 15 from its left edge. Taking off 15 and the row's
        // left edge leaves where the box starts, which is the label's width: 4 glyphs × 10 = 40.
        Assert.Equal(40f, box.LocalPivotPosition.X - row.RectTransform.Rect.X - 15f, 3);

        label.Value = "abcdefgh";
        ui.World.Step(1f / 60f);
        Assert.Equal(80f + 30f, row.RectTransform.Rect.Width, 3);
        Assert.Equal(80f, box.LocalPivotPosition.X - row.RectTransform.Rect.X - 15f, 3);

        // Two inputs change in the same frame: 8 glyphs × 5 = 40 for the label plus 50 for the
        // box.
        label.FontSize = 10f;
        element.PreferredWidth = 50f;
        ui.World.Step(1f / 60f);
        Assert.Equal(40f + 50f, row.RectTransform.Rect.Width, 3);

        // An inactive label must give up its room, leaving just the box's 50.
        label.GameObject.SetActive(false);
        ui.World.Step(1f / 60f);
        Assert.Equal(50f, row.RectTransform.Rect.Width, 3);

        label.GameObject.SetActive(true);
        // The text changes right after the label comes back, so the old layout of "abcdefgh" must
        // not be drawn: 2 glyphs × 5 = 10.
        label.Value = "xy";
        ui.World.Step(1f / 60f);
        var drawn = DrawnLabel(ui);
        Assert.Equal("xy", drawn.Text);
        Assert.Equal(10f, drawn.Bounds.Width, 3);
        Assert.Equal(10f + 50f, row.RectTransform.Rect.Width, 3);

        // A colour moves nothing in the layout, yet it must still reach the draw command.
        label.Color = new ColorF(1f, 0f, 0f, 1f);
        ui.World.Step(1f / 60f);
        Assert.Equal(new ColorF(1f, 0f, 0f, 1f), DrawnLabel(ui).Color);
    }

    private static UiDrawCommand DrawnLabel(UiFixture ui)
    {
        // A fresh frame keeps commands of earlier calls out of the count. Assert.Single also fails
        // if the label is drawn twice or not at all.
        var frame = new RenderFrame();
        ui.Ui.Contribute(frame);
        return Assert.Single(frame.Ui.Commands, c => c.Kind == UiDrawCommandKind.Text);
    }
}
