using Halvrick.ContentBuilder.Voxels;

namespace Halvrick.ContentBuilder.Vehicles;

/// <summary>
/// Draws wheels: a rubber tyre with staggered tread blocks, a dished rim and a hub on the outer face.
/// The axle runs along x through the centre of the grid; the outer face is at high x for a wheel on the
/// vehicle's right and at low x for one on its left.
/// </summary>
public static class Tyres
{
    // tan 11.25°, tan 33.75° and tan 22.5°: the sector edges of the tread, compared against plain ratios so no trigonometry decides a cell.
    private const double Tan1125 = 0.198912367379658;
    private const double Tan3375 = 0.668178637919299;
    private const double Tan225 = 0.414213562373095;

    /// <param name="radius">Tyre radius in cells; twice it is the grid's height and length.</param>
    /// <param name="width">Tyre width in cells, without the hub spike.</param>
    /// <param name="outerHigh">The outer face is at high x: a wheel on the right.</param>
    public static VoxelCanvas Draw(double radius, int width, bool outerHigh, TyreStyle style, int seed)
    {
        var size = (int)Math.Round(2 * radius);
        var canvas = new VoxelCanvas(width + style.Spike, size, size);
        var left = outerHigh ? 0 : style.Spike;
        var right = left + width;
        var c = size / 2.0;
        var rubber = Palette.Speckled(style.Rubber, 0.05, seed);
        var tread = Palette.Shade(style.Rubber, 0.8);
        var middle = (left + right) / 2.0;

        // The tyre's body, then the tread blocks on it, staggered between the two halves of the tread.
        canvas.Paint(Shape.CylinderX(c, c, radius - 1, left, right), rubber);
        canvas.Paint(
            new Shape(Shape.CylinderX(c, c, radius, left, right).Bounds, p =>
            {
                var dy = p.Y - c;
                var dz = p.Z - c;
                var d2 = (dy * dy) + (dz * dz);
                if (d2 > radius * radius || d2 <= (radius - 1) * (radius - 1))
                {
                    return false;
                }

                var even = TreadSector(dy, dz, style.FineTread) % 2 == 0;
                return even == (p.X < middle);
            }),
            tread);

        var outer = outerHigh ? right - 1 : left;
        var inner = outerHigh ? left : right - 1;
        var rimRadius = radius * style.RimShare;
        var hubRadius = Math.Max(1.0, rimRadius * 0.42);
        if (style.Stripe != 0)
        {
            canvas.Paint(Ring(outer, c, rimRadius + 0.4, rimRadius + 1.3), style.Stripe, PaintMode.Recolor);
        }

        // The rim is dished: its outer layer is cut back between the hub and the lip, showing a darker ring.
        canvas.Paint(Ring(outer, c, 0, rimRadius), Palette.Speckled(style.Rim, 0.04, seed + 1), PaintMode.Recolor);
        canvas.Paint(Ring(inner, c, 0, rimRadius), Palette.Shade(style.Rim, 0.55), PaintMode.Recolor);
        var dishDepth = outerHigh ? outer - 1 : outer + 1;
        if (rimRadius - 1 > hubRadius + 0.5 && width >= 3)
        {
            canvas.Carve(Ring(outer, c, hubRadius + 0.5, rimRadius - 1));
            canvas.Paint(Ring(dishDepth, c, hubRadius + 0.5, rimRadius - 1), Palette.Shade(style.Rim, 0.62), PaintMode.Recolor);
        }

        canvas.Paint(Ring(outer, c, 0, hubRadius), style.Hub, PaintMode.Recolor);
        if (style.Spike > 0)
        {
            var from = outerHigh ? right : left;
            var to = outerHigh ? right + style.Spike : left - style.Spike;
            canvas.Paint(Shape.Capsule(new P3(from, c, c), new P3(to, c, c), Math.Min(1.5, hubRadius + 0.3), 0.35), style.SpikeColour);
        }

        canvas.KeepLargestPiece();
        return canvas;
    }

    /// <summary>
    /// The tread sector of direction (<paramref name="dy"/>, <paramref name="dz"/>): sixteen (or eight) equal
    /// sectors centred on the axes. Only its parity is used, and within a quadrant that parity is that of the
    /// step counted from the quadrant's first axis, whichever quadrant it is.
    /// </summary>
    public static int TreadSector(double dy, double dz, bool fine)
    {
        var ay = Math.Abs(dy);
        var az = Math.Abs(dz);
        if (!fine)
        {
            return ay < az * Tan225 ? 0 : az < ay * Tan225 ? 2 : 1;
        }

        return ay < az * Tan1125 ? 0 : ay < az * Tan3375 ? 1 : az > ay * Tan3375 ? 2 : az > ay * Tan1125 ? 3 : 4;
    }

    /// <summary>One layer at <paramref name="x"/>, between two radii about the axle.</summary>
    private static Shape Ring(int x, double c, double inner, double outer) => new(
        CellBox.Around(new P3(x, c - outer, c - outer), new P3(x + 1, c + outer, c + outer)),
        p =>
        {
            var dy = p.Y - c;
            var dz = p.Z - c;
            var d2 = (dy * dy) + (dz * dz);
            return p.X > x && p.X < x + 1 && d2 <= outer * outer && (inner <= 0 || d2 > inner * inner);
        });
}
