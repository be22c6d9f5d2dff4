/*
 * Checks where a label's lines, styled runs and inline sprites end up, using the fixed glyph
 * widths of the headless measurer. The first test reads the layout directly with LayoutInRect; the
 * second has UiModule.Contribute fill a RenderFrame and reads the draw commands.
 */
using System.Numerics;
using Engine.Mathematics;
using Engine.Rendering;
using Engine.UI;

namespace Engine.Tests.UI;

public sealed class TextTests
{
    // The headless measurer makes every glyph half the font size wide (bold 0.55).
    [Fact]
    public void Words_wrap_to_the_width_and_lines_align()
    {
        using var ui = new UiFixture();
        var box = ui.Panel("Box", new Vector2(400f, 300f), new Vector2(100f, 100f));
        var text = UiBuilder.Label(box.Transform, "aaaa bbbb cc", 20f, ColorF.Black, TextAnchor.UpperRight);

        var layout = text.LayoutInRect();

        // At 10 a glyph "aaaa bbbb" takes 90 of the 100, and adding " cc" would take 120, so "cc"
        // moves down.
        Assert.Equal(2, layout.LineCount);
        Assert.Equal(["aaaa bbbb", "cc"], layout.Items.Select(i => i.Text));
        // Item boxes are in the label's local space, which runs from -50 to 50 here. Upper right
        // alignment puts the first line's top at 50 and ends both lines at x = 50.
        Assert.Equal(50f, layout.Items[0].Box.YMax, 3);
        Assert.Equal(50f - 90f, layout.Items[0].Box.X, 3);
        Assert.Equal(50f - 20f, layout.Items[1].Box.X, 3);

        text.Wrap = false;
        Assert.Equal(1, text.LayoutInRect().LineCount);
        Assert.Equal(120f, text.PreferredWidth, 3);
    }

    [Fact]
    public void Styled_runs_and_inline_sprites_are_drawn_in_place()
    {
        using var ui = new UiFixture();
        var box = ui.Panel("Box", new Vector2(400f, 300f), new Vector2(400f, 40f));
        box.Color = ColorF.Clear;
        var text = UiBuilder.Label(box.Transform, "ab<b>cd</b><sprite name=\"coin\"><sprite=0><sprite name=\"missing\">", 20f, ColorF.White, TextAnchor.MiddleLeft);
        var coin = new Sprite(Texture2D.Solid(Color32.White), name: "coin");
        text.Sprites.Add(coin);
        var frame = new RenderFrame();

        ui.Ui.Contribute(frame);

        var runs = frame.Ui.Commands.Where(c => c.Kind == UiDrawCommandKind.Text).ToList();
        Assert.Equal(["ab", "cd"], runs.Select(r => r.Text));
        Assert.Equal([false, true], runs.Select(r => r.Bold));
        // The box's left edge is 400 - 200 = 200, and "ab" is 20 wide, so the bold run starts at
        // 220.
        Assert.Equal(200f, runs[0].Bounds.X, 3);
        Assert.Equal(220f, runs[1].Bounds.X, 3);
        Assert.Equal(20f, runs[0].FontSize, 3);

        var spriteQuads = frame.Ui.Commands.Where(c => c.Kind == UiDrawCommandKind.Triangles && c.Texture == coin.Texture).Sum(c => c.VertexCount);
        // Two quads of 6 vertices: the coin by name and again by index 0 in Sprites. The unknown
        // name adds none.
        Assert.Equal(12, spriteQuads);
    }
}
