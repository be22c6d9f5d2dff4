/*
 * Paints a drum in the middle of a square canvas, then its hoops, lid and a small cap, each over
 * what came before.
 */
using Halvrick.ContentBuilder.Voxels;

namespace Halvrick.ContentBuilder.Props;

/// <summary>An oil barrel: a painted drum with two raised hoops and a darker lid.</summary>
public sealed class BarrelDesign(string name, int colour, int seed) : IModelDesign
{
    private const int Radius = 7;
    private const int Height = 20;

    private static readonly int Hoop = Palette.Hex(0x4A4C52);

    public string Path => $"props/{name}";

    public VoxelCanvas Draw()
    {
        // The extra 2 leaves one cell per side for the hoops: size 16 puts the centre at 8, and a
        // hoop of radius 8 just touches the edges.
        var size = (2 * Radius) + 2;
        var canvas = new VoxelCanvas(size, Height, size);
        var c = size / 2.0;
        canvas.Paint(Shape.CylinderY(c, c, Radius, 0, Height), Palette.Speckled(Palette.Hex(colour), 0.07, seed));
        foreach (var y in new[] { 4.0, Height - 5.0 })
        {
            canvas.Paint(Shape.CylinderY(c, c, Radius + 1, y, y + 1.5), Palette.Speckled(Hoop, 0.06, seed + 1));
        }

        // Only the top layer darkens, and a radius one smaller leaves a rim in the drum's colour.
        canvas.Paint(Shape.CylinderY(c, c, Radius - 1, Height - 1, Height), Palette.Shade(Palette.Hex(colour), 0.6), PaintMode.Recolor);
        canvas.Paint(Shape.CylinderY(c + 3, c, 1, Height - 1, Height), Hoop, PaintMode.Recolor);
        return canvas;
    }
}
