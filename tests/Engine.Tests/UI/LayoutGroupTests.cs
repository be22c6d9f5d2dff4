/*
 * Checks how layout groups and size fitters place and size their children. The tests build a
 * parent panel, fill it through Row, step the world once so that layout runs, and then compare
 * rectangles. After changing a setting the world must be stepped again before the new layout can
 * be read.
 */
using System.Numerics;
using Engine.Mathematics;
using Engine.UI;

namespace Engine.Tests.UI;

public sealed class LayoutGroupTests
{
    [Fact]
    public void A_vertical_group_stacks_children_with_padding_and_spacing()
    {
        using var ui = new UiFixture();
        var panel = ui.Panel("List", new Vector2(400f, 300f), new Vector2(200f, 300f));
        var group = panel.GameObject.AddComponent<VerticalLayoutGroup>();
        group.Padding = new RectOffset(10, 10, 20, 0);
        group.Spacing = 5f;
        // Off, so the rows keep their preferred 40 although the panel has 150 to spare.
        group.ChildForceExpandHeight = false;
        // ToList creates the rows here and once. Left lazy, they would be created only when read,
        // after the layout step.
        var rows = Enumerable.Range(0, 3).Select(i => Row(panel, preferredHeight: 40f)).ToList();
        var ignored = Row(panel, preferredHeight: 40f);
        ignored.GameObject.GetComponent<LayoutElement>()!.IgnoreLayout = true;
        var hidden = Row(panel, preferredHeight: 40f);
        hidden.GameObject.SetActive(false);

        ui.World.Step(0.016f);

        // The panel spans x 300..500, y 150..450.
        for (var i = 0; i < 3; i++)
        {
            // y points up, so rows count down from the top edge: the first starts at 450 - 20 - 40
            // = 390 and the next ones 45 lower each. The width is 200 less 10 of padding on both
            // sides.
            RectTransformTests.AssertRect(new Rect(310f, 450f - 20f - 40f - (i * 45f), 180f, 40f), rows[i].WorldRect);
        }

        // The ignored and the inactive row add neither height nor spacing: 20 + 120 + 10 = 150.
        Assert.Equal(20f + (3 * 40f) + (2 * 5f), group.PreferredHeight, 3);
    }

    [Fact]
    public void A_horizontal_group_shares_spare_width_by_flexibility_and_aligns_fixed_children()
    {
        using var ui = new UiFixture();
        var panel = ui.Panel("Bar", new Vector2(400f, 300f), new Vector2(300f, 50f));
        var group = panel.GameObject.AddComponent<HorizontalLayoutGroup>();
        group.ChildForceExpandWidth = false;
        var a = Row(panel, preferredWidth: 50f);
        var b = Row(panel, preferredWidth: 50f);
        b.GameObject.GetComponent<LayoutElement>()!.FlexibleWidth = 1f;

        ui.World.Step(0.016f);
        Assert.Equal(50f, a.Rect.Width, 3);
        // The children prefer 100 of the 300, and b, the only flexible one, takes the spare 200 on
        // top of its own 50.
        Assert.Equal(250f, b.Rect.Width, 3);
        Assert.Equal(50f, b.Rect.Height, 3);

        // Not sizing children, centred: a 100 wide block of two sits in the middle.
        group.ControlChildWidth = false;
        group.ChildAlignment = TextAnchor.MiddleCenter;
        b.GameObject.GetComponent<LayoutElement>()!.FlexibleWidth = -1f;
        a.SizeDelta = a.SizeDelta with { X = 50f };
        // The group no longer sets widths, and b still has the 250 from the first pass, so its
        // size must be reset by hand.
        b.SizeDelta = b.SizeDelta with { X = 50f };
        ui.World.Step(0.016f);
        // The panel starts at x 250 and the block leaves 200 free, so 100 goes before it.
        Assert.Equal(350f, a.WorldRect.X, 3);
        Assert.Equal(400f, b.WorldRect.X, 3);
    }

    [Fact]
    public void A_grid_fills_rows_and_a_fitter_sizes_the_content_to_it()
    {
        using var ui = new UiFixture();
        var content = ui.Panel("Grid", new Vector2(400f, 300f), new Vector2(220f, 10f));
        var grid = content.GameObject.AddComponent<GridLayoutGroup>();
        grid.CellSize = new Vector2(100f, 50f);
        grid.Spacing = new Vector2(20f, 10f);
        grid.Constraint = GridConstraint.FixedColumnCount;
        grid.ConstraintCount = 2;
        var fitter = content.GameObject.AddComponent<ContentSizeFitter>();
        fitter.VerticalFit = FitMode.PreferredSize;
        var cells = Enumerable.Range(0, 5).Select(_ => Row(content)).ToList();

        ui.World.Step(0.016f);

        // Five cells in two columns need three rows, so the fitter grows the content from 10 to
        // 170.
        Assert.Equal((3 * 50f) + (2 * 10f), content.RectTransform.Rect.Height, 3);
        var top = content.RectTransform.WorldRect.YMax;
        RectTransformTests.AssertRect(new Rect(290f, top - 50f, 100f, 50f), cells[0].WorldRect);
        RectTransformTests.AssertRect(new Rect(410f, top - 50f, 100f, 50f), cells[1].WorldRect);
        // The third row lies two cells and two gaps down, 120, and its lower edge another 50 below
        // that.
        RectTransformTests.AssertRect(new Rect(290f, top - 170f, 100f, 50f), cells[4].WorldRect);
    }

    [Fact]
    public void A_fitted_label_is_as_wide_as_its_text()
    {
        using var ui = new UiFixture();
        var label = UiBuilder.Label(ui.Root, "Hello", 20f, ColorF.White);
        label.RectTransform.SetPlacement(new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(10f, 10f));
        var fitter = label.GameObject.AddComponent<ContentSizeFitter>();
        fitter.HorizontalFit = FitMode.PreferredSize;
        fitter.VerticalFit = FitMode.PreferredSize;

        ui.World.Step(0.016f);

        // Five characters at 10 units each. The label starts at 10 by 10, so this size can only
        // come from the fitter.
        Assert.Equal(new Vector2(50f, 20f), label.RectTransform.Rect.Size);
    }

    /// <summary>
    /// Adds a child with an image and a LayoutElement, which callers fetch later to adjust. A
    /// negative size means no preference.
    /// </summary>
    private static RectTransform Row(Image parent, float preferredWidth = -1f, float preferredHeight = -1f)
    {
        var rt = RectTransform.Create("Row", parent.Transform);
        rt.GameObject.AddComponent<Image>();
        var le = rt.GameObject.AddComponent<LayoutElement>();
        le.PreferredWidth = preferredWidth;
        le.PreferredHeight = preferredHeight;
        return rt;
    }
}
