/*
 * Paints a square base two cells high, then a tapering cone on top whose colour depends only on
 * height.
 */
using Halvrick.ContentBuilder.Voxels;

namespace Halvrick.ContentBuilder.Props;

/// <summary>A traffic cone, orange with white bands, on a square dark base.</summary>
public sealed class ConeDesign(string name) : IModelDesign
{
    private static readonly int Orange = Palette.Hex(0xFF6A14);
    private static readonly int White = Palette.Hex(0xF4F4F4);
    private static readonly int Base = Palette.Hex(0x2A2A2E);

    public string Path => $"props/{name}";

    public VoxelCanvas Draw()
    {
        const int width = 12;
        const int height = 18;
        var canvas = new VoxelCanvas(width, height, width);
        var c = width / 2.0;
        canvas.Paint(Shape.Box(new P3(0, 0, 0), new P3(width, 2, width)), Base);
        // Here "and" binds tighter than "or", so layers 7, 8, 12 and 13 are white.
        Paint bands = (x, y, z) => y is >= 7 and < 9 or >= 12 and < 14 ? White : Orange;
        // The radius shrinks from 4.6 to 1.2, leaving 1.4 of base showing beside the cone's foot.
        canvas.Paint(Shape.Capsule(new P3(c, 2, c), new P3(c, height - 1, c), 4.6, 1.2).Above(2), bands);
        return canvas;
    }
}
