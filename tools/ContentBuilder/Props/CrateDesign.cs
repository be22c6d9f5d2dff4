using Halvrick.ContentBuilder.Voxels;

namespace Halvrick.ContentBuilder.Props;

/// <summary>A crate of <c>plank</c>-coloured boards: a darker frame along every edge, seams between the boards, and nail heads at the corners.</summary>
public sealed class CrateDesign(string name, int size, int plank, int seed) : IModelDesign
{
    private readonly int _plank = Palette.Hex(plank);
    private static readonly int Nail = Palette.Hex(0x5A5A60);

    public string Path => $"props/{name}";

    public VoxelCanvas Draw()
    {
        var canvas = new VoxelCanvas(size, size, size);
        var plankWidth = Math.Max(3, size / 5);
        Paint planks = (x, y, z) =>
        {
            // Planks run along x on the front and back, along z on the sides and top.
            var across = (x == 0 || x == size - 1) ? y : (y == size - 1 || y == 0) ? x : y;
            var wood = across % plankWidth == 0 ? Palette.Shade(_plank, 0.72) : _plank;
            return Palette.Shade(wood, 0.92 + (0.16 * Noise.Value(seed, x, y * 4, z, 3)));
        };
        canvas.Paint(Shape.Box(new P3(0, 0, 0), new P3(size, size, size)), planks);

        var frame = Palette.Speckled(Palette.Shade(_plank, 0.62), 0.08, seed + 1);
        var bar = Math.Max(2, size / 8);
        foreach (var (a, b) in Edges(size, bar))
        {
            canvas.Paint(Shape.Box(a, b), frame);
        }

        foreach (var x in new[] { 0.5, size - 0.5 })
        {
            foreach (var y in new[] { 0.5, size - 0.5 })
            {
                foreach (var z in new[] { 0.5, size - 0.5 })
                {
                    canvas.Paint(Shape.Sphere(new P3(x, y, z), 0.8), Nail, PaintMode.Recolor);
                }
            }
        }

        return canvas;
    }

    /// <summary>The twelve edge bars of a cube of side <paramref name="n"/>, each <paramref name="t"/> thick.</summary>
    private static IEnumerable<(P3 Min, P3 Max)> Edges(int n, int t)
    {
        foreach (var a in new[] { 0, n - t })
        {
            foreach (var b in new[] { 0, n - t })
            {
                yield return (new P3(0, a, b), new P3(n, a + t, b + t));
                yield return (new P3(a, 0, b), new P3(a + t, n, b + t));
                yield return (new P3(a, b, 0), new P3(a + t, b + t, n));
            }
        }
    }
}
