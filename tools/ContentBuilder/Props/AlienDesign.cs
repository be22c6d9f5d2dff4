/*
 * Paints the creature into a fresh 14 × 26 × 12 canvas, working from the feet up to the antenna
 * tips. Paired features come from loops over two z values mirrored about the middle, c = 6.
 * Details are painted after the shape they sit on, so the order of the calls matters.
 */
using Halvrick.ContentBuilder.Voxels;

namespace Halvrick.ContentBuilder.Props;

/// <summary>
/// A little creature that idles beside the track: two stubby legs, a round belly, a big head with two eyes
/// and a pair of antennae with glowing tips. It looks along +x, the way it faces when its walker is not turned.
/// </summary>
public sealed class AlienDesign(string name, int skin, int tips, int seed) : IModelDesign
{
    private const int Width = 14;
    private const int Height = 26;
    private const int Depth = 12;

    private static readonly int Boots = Palette.Hex(0x2C2A38);
    private static readonly int EyeWhite = Palette.Hex(0xF6F6F0);
    private static readonly int Pupil = Palette.Hex(0x141418);
    private static readonly int Mouth = Palette.Hex(0x3A1420);

    public string Path => $"props/{name}";

    public VoxelCanvas Draw()
    {
        var canvas = new VoxelCanvas(Width, Height, Depth);
        var body = Palette.Hex(skin);
        var belly = Palette.Shade(body, 1.25);
        const double c = Depth / 2.0;

        foreach (var z in new[] { c - 2.6, c + 2.6 })
        {
            canvas.Paint(Shape.Capsule(new P3(6.5, 1.2, z), new P3(6.5, 6, z), 1.7), Palette.Speckled(body, 0.06, seed));
            // The leg stands at x = 6.5, so a boot from 5 to 10 reaches further ahead than behind
            // and points the toes along +x.
            canvas.Paint(Shape.Box(new P3(5, 0, z - 2), new P3(10, 2, z + 2)), Boots);
        }

        canvas.Paint(Shape.Ellipsoid(new P3(7, 10.5, c), new P3(4.6, 5, 4.4)), Palette.Speckled(body, 0.06, seed + 1));
        canvas.Paint(Shape.Ellipsoid(new P3(9.8, 10, c), new P3(2.2, 3.4, 3)), Palette.Speckled(belly, 0.04, seed + 2), PaintMode.Recolor);
        foreach (var z in new[] { 1.4, Depth - 1.4 })
        {
            // Arms centred 1.4 from each side with radius 1.1 stay 0.3 inside the grid.
            canvas.Paint(Shape.Capsule(new P3(7, 13, z), new P3(9.5, 8.5, z), 1.1), Palette.Speckled(body, 0.06, seed + 3));
        }

        canvas.Paint(Shape.Ellipsoid(new P3(7.5, 17.5, c), new P3(5, 4.5, 5)), Palette.Speckled(body, 0.05, seed + 4));
        foreach (var z in new[] { c - 2.1, c + 2.1 })
        {
            canvas.Paint(Shape.Ellipsoid(new P3(11.6, 18.4, z), new P3(1.6, 1.9, 1.6)), EyeWhite);
            // The pupil reaches x = 13.6 and the eye white only 13.2, so it stands out in front
            // while still fitting the width of 14.
            canvas.Paint(Shape.Sphere(new P3(12.7, 18.2, z), 0.9), Pupil);
        }

        canvas.Paint(Shape.Box(new P3(11, 15, c - 1.5), new P3(13, 16, c + 1.5)), Mouth, PaintMode.Recolor);
        foreach (var z in new[] { c - 2, c + 2 })
        {
            // The tops lean outwards: a base at z = 8 is 2 from the middle, which adds 1.2 and
            // puts the tip at 9.2.
            canvas.Paint(Shape.Capsule(new P3(7, 21, z), new P3(6, 24, z + ((z - c) * 0.6)), 0.6), Palette.Shade(body, 0.8));
            canvas.Paint(Shape.Sphere(new P3(6, 24.6, z + ((z - c) * 0.6)), 1.2), Palette.Hex(tips));
        }

        return canvas;
    }
}
