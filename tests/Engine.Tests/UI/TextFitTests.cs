/*
 * Covers labels with ShrinkToFit and the FontMetricsTextMeasurer that stands in for real text
 * measuring. The first test runs in a headless UiFixture and follows one font size through
 * DrawnFontSize, LayoutInRect and the draw commands. The second needs a display and runs inside
 * DisplayFixture.Run, comparing the shipped metrics with the platform's own measurements.
 */
using System.Numerics;
using Engine.Backend.Headless;
using Engine.Mathematics;
using Engine.Rendering;
using Engine.Tests.Support;
using Engine.UI;

namespace Engine.Tests.UI;

/// <summary>Labels that shrink to their box, and the font metrics headless runs measure them with.</summary>
[Collection(DisplayCollection.Name)]
public sealed class TextFitTests(DisplayFixture fixture)
{
    // The headless measurer makes every glyph half the font size wide: "abcdefghij" at 20 is 100 wide.
    [Theory]
    [InlineData("abcdefghij", 200f, false, 20f)]
    [InlineData("abcdefghij", 50f, false, 10f)]
    [InlineData("abcdefghij", 10f, false, 6f)]
    [InlineData("abcdefghij", 0f, false, 20f)]
    [InlineData("aaaa bbbb cccc dddd eeee", 100f, true, 14f)]
    public void A_text_too_wide_for_its_box_is_drawn_smaller_down_to_its_least_size_and_a_fitting_one_keeps_its_size(string value, float width, bool wrap, float drawn)
    {
        using var ui = new UiFixture();
        var box = ui.Panel("Box", new Vector2(400f, 300f), new Vector2(width, 40f));
        box.Color = ColorF.Clear;
        var text = UiBuilder.Label(box.Transform, value, 20f, ColorF.White, TextAnchor.MiddleCenter);
        text.Wrap = wrap;
        text.ShrinkToFit = true;
        text.MinFontSize = 6f;

        Assert.Equal(drawn, text.DrawnFontSize, 3);
        var layout = text.LayoutInRect();
        Assert.Equal(drawn, layout.FontSize, 3);
        // At the minimum size the text may spill over, as 10 glyphs × 3 = 30 do in a box of 10,
        // and a zero-width box holds nothing, so neither is checked for fit.
        if (drawn > text.MinFontSize && width > 0f)
        {
            Assert.InRange(layout.Width, 1f, width);
            Assert.InRange(layout.Height, 1f, wrap ? 40f : 20f);
        }

        var frame = new RenderFrame();
        ui.Ui.Contribute(frame);
        Assert.All(frame.Ui.Commands.Where(c => c.Kind == UiDrawCommandKind.Text), c => Assert.Equal(drawn, c.FontSize, 3));

        // The layout around the label still asks for the full size, and a shorter text gets it back.
        Assert.Equal(value.Length * 10f, text.PreferredWidth, 3);
        // One glyph at 20 is 10 wide, which fits even the box of 10 exactly.
        text.Value = "a";
        Assert.Equal(20f, text.DrawnFontSize, 3);
    }

    [DisplayFact]
    public void The_font_metrics_measure_text_as_the_window_does_in_every_script_the_game_writes()
    {
        var metrics = FontMetricsTextMeasurer.LoadShipped();
        Assert.NotNull(metrics);
        fixture.Run(platform =>
        {
            foreach (var sample in new[] { "Tap to start", "Zertrümmere das Monster, um den Balken zu füllen", "Нажмите, чтобы начать", "Démolissez le monstre", "Toque para começar", "x2 12 345 ★ …", "Ω?" })
            {
                foreach (var bold in new[] { false, true })
                {
                    foreach (var size in new[] { 18f, 30f, 72f })
                    {
                        var window = platform.Text.Measure(sample, size, bold).X;
                        var headless = metrics!.Measure(sample, size, bold).X;
                        // The two may differ by one unit or 1 % of the window's width, whichever
                        // is larger, so short samples aren't failed over rounding.
                        Assert.True(MathF.Abs(window - headless) <= MathF.Max(1f, window * 0.01f), $"\"{sample}\" at {size}{(bold ? " bold" : string.Empty)}: window {window}, headless {headless}");
                    }
                }
            }
        });
    }
}
