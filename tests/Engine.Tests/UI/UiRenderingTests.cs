/*
 * Draws a panel with a styled label through a real display and checks the pixels that come back.
 * The drawing runs inside DisplayFixture.Run in a fixed order: build, step the world, contribute
 * to the frame, present, capture. The image and both rectangles are returned from there, and the
 * assertions then run on them outside. UI rectangles have y up while image rows run down, so every
 * lookup flips y.
 */
using System.Numerics;
using Engine.Core;
using Engine.Mathematics;
using Engine.Rendering;
using Engine.Tests.Support;
using Engine.UI;

namespace Engine.Tests.UI;

[Collection(DisplayCollection.Name)]
public sealed class UiRenderingTests(DisplayFixture fixture)
{
    [DisplayFact]
    public void A_panel_with_a_label_is_drawn_in_its_colours()
    {
        var (image, panelRect, textRect) = fixture.Run(platform =>
        {
            using var world = new World(platform);
            var canvas = UiBuilder.Canvas(world: world);
            var panel = UiBuilder.Panel(canvas.Transform, "Panel", new ColorF(0.1f, 0.2f, 0.8f), Vector2.Zero, new Vector2(400f, 160f));
            var label = UiBuilder.Label(panel.Transform, "Hello <b>garage</b> <color=#FFD000>123</color>", 40f, ColorF.White);
            label.Alignment = TextAnchor.MiddleCenter;
            var frame = new RenderFrame { ClearColor = ColorF.Black };
            world.Step(0.016f);
            frame.Clear();
            UiModule.Of(world).Contribute(frame);
            platform.Present(frame);
            var capture = platform.CaptureFrame()!;
            var layout = label.LayoutInRect();
            // The starting rectangle has zero width to mark that nothing is gathered yet; the
            // first item replaces it and later ones are joined to it.
            var measured = layout.Items.Aggregate(new Rect(float.MaxValue, float.MaxValue, 0f, 0f), (r, i) => r.Width == 0f ? i.Box : Union(r, i.Box));
            var m = label.Transform.LocalToWorldMatrix;
            // Only the corner goes through the matrix; the size is passed on as measured, which
            // holds while the label isn't scaled.
            var p0 = Vector3.Transform(new Vector3(measured.X, measured.Y, 0f), m);
            return (capture, panel.RectTransform.WorldRect, new Rect(p0.X, p0.Y, measured.Width, measured.Height));
        });

        var path = Path.Combine(Path.GetTempPath(), "ui-panel.ppm");
        // Saved before any assertion, so a failing run still leaves its picture to look at.
        image.SavePpm(path);

        // Panel colour just inside its corner (screen rows run top-down).
        var (r, g, b, _) = image[(int)panelRect.X + 5, image.Height - (int)panelRect.YMax + 5];
        // The panel's 0.1, 0.2 and 0.8 come to about 26, 51 and 204 of 255; the ranges leave room
        // for rounding and blending.
        Assert.InRange(r, 15, 35);
        Assert.InRange(g, 40, 62);
        Assert.InRange(b, 190, 215);

        // White and gold text pixels inside the measured text box, none outside the panel.
        int white = 0, gold = 0;
        // The box's top edge, YMax, is its smallest image row, so the scan starts there and goes
        // down to Y.
        for (var y = image.Height - (int)textRect.YMax; y < image.Height - (int)textRect.Y; y++)
        {
            for (var x = (int)textRect.X; x < (int)textRect.XMax; x++)
            {
                var (pr, pg, pb, _) = image[x, y];
                // Gold is #FFD000, or 255, 208, 0. The limits skip the darker blended pixels at
                // glyph edges, so just clearly white or gold ones count.
                if (pr > 230 && pg > 230 && pb > 230)
                {
                    white++;
                }
                else if (pr > 230 && pg > 180 && pg < 225 && pb < 60)
                {
                    gold++;
                }
            }
        }

        Assert.True(white > 100, $"white text pixels: {white}");
        Assert.True(gold > 30, $"gold text pixels: {gold}");
        Assert.Equal((0, 0, 0), (image[5, 5].R, image[5, 5].G, image[5, 5].B));
    }

    private static Rect Union(Rect a, Rect b)
    {
        // The size comes from the far edges less the new corner, as adding the widths would be
        // wrong for boxes that overlap or lie apart.
        var x = MathF.Min(a.X, b.X);
        var y = MathF.Min(a.Y, b.Y);
        return new Rect(x, y, MathF.Max(a.XMax, b.XMax) - x, MathF.Max(a.YMax, b.YMax) - y);
    }
}
