using Halvrick.ContentBuilder.Voxels;

namespace Halvrick.ContentBuilder.Props;

/// <summary>A lumpy trackside rock with a flat underside, mottled and with moss on top; the seed picks its shape.</summary>
public sealed class RockDesign(string name, int seed, int sizeX, int sizeY, int sizeZ, bool mossy) : IModelDesign
{
    private static readonly int Rock = Palette.Hex(0x8A8178);
    private static readonly int RockDark = Palette.Hex(0x665E57);
    private static readonly int Moss = Palette.Hex(0x6A9A36);

    public string Path => $"props/{name}";

    public VoxelCanvas Draw()
    {
        var canvas = new VoxelCanvas(sizeX, sizeY, sizeZ);
        var random = new SeededRandom((ulong)seed);
        var radii = new P3(sizeX * 0.42, sizeY * 0.78, sizeZ * 0.42);
        var centre = new P3(sizeX / 2.0, sizeY * 0.12, sizeZ / 2.0);
        var body = Shape.Lumpy(centre, radii, 0.18, Math.Max(3.0, sizeX / 4.0), seed);

        // A second, smaller lump so the rock is not a plain dome.
        var side = new P3(centre.X + (random.Range(-0.25, 0.25) * sizeX), sizeY * 0.2, centre.Z + (random.Range(-0.25, 0.25) * sizeZ));
        var lump = Shape.Lumpy(side, new P3(radii.X * 0.6, radii.Y * 0.75, radii.Z * 0.6), 0.2, 3, seed + 1);
        canvas.Paint(body.Union(lump), Palette.Spotted(Palette.Speckled(Rock, 0.09, seed + 2), RockDark, 3.5, 0.66, seed + 3));
        if (mossy)
        {
            canvas.PaintSurface((x, y, z) => canvas[x, y + 1, z] == 0 && y > sizeY / 3 && Noise.Value(seed + 4, x, y, z, 3) > 0.45, Palette.Speckled(Moss, 0.12, seed + 5));
        }

        return canvas;
    }
}
