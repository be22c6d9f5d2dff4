using VoxelEngine;

namespace Halvrick.ContentBuilder.Voxels;

/// <summary>Colours as voxel values and the paints made from them.</summary>
public static class Palette
{
    public static int Rgb(int red, int green, int blue) =>
        Utilities.ToVoxel((byte)Math.Clamp(red, 0, 255), (byte)Math.Clamp(green, 0, 255), (byte)Math.Clamp(blue, 0, 255));

    /// <summary>From a 0xRRGGBB literal, the way colours are picked in a paint program.</summary>
    public static int Hex(int rgb) => Rgb((rgb >> 16) & 255, (rgb >> 8) & 255, rgb & 255);

    public static int Red(int voxel) => (voxel >>> 24) & 255;

    public static int Green(int voxel) => (voxel >>> 16) & 255;

    public static int Blue(int voxel) => (voxel >>> 8) & 255;

    /// <summary>Brighter above 1, darker below.</summary>
    public static int Shade(int voxel, double factor) =>
        Rgb(Round(Red(voxel) * factor), Round(Green(voxel) * factor), Round(Blue(voxel) * factor));

    public static int Mix(int a, int b, double t) => Rgb(
        Round(Red(a) + ((Red(b) - Red(a)) * t)),
        Round(Green(a) + ((Green(b) - Green(a)) * t)),
        Round(Blue(a) + ((Blue(b) - Blue(a)) * t)));

    public static Paint Solid(int voxel) => (_, _, _) => voxel;

    /// <summary>Each voxel a little lighter or darker than <paramref name="voxel"/>, so large surfaces do not look flat.</summary>
    public static Paint Speckled(int voxel, double amount, int seed) =>
        (x, y, z) => Shade(voxel, 1.0 + (amount * ((2.0 * Noise.Hash(seed, x, y, z)) - 1.0)));

    /// <summary>Patches of <paramref name="spot"/> over <paramref name="base"/> where the noise passes <paramref name="threshold"/>.</summary>
    public static Paint Spotted(Paint @base, int spot, double scale, double threshold, int seed) =>
        (x, y, z) => Noise.Value(seed, x, y, z, scale) > threshold ? Shade(spot, 0.94 + (0.12 * Noise.Hash(seed + 1, x, y, z))) : @base(x, y, z);

    /// <summary>From <paramref name="bottom"/> at height <paramref name="y0"/> to <paramref name="top"/> at <paramref name="y1"/>, speckled.</summary>
    public static Paint GradientY(int bottom, int top, double y0, double y1, double speckle, int seed) =>
        (x, y, z) => Shade(Mix(bottom, top, Math.Clamp((y + 0.5 - y0) / (y1 - y0), 0.0, 1.0)), 1.0 + (speckle * ((2.0 * Noise.Hash(seed, x, y, z)) - 1.0)));

    private static int Round(double value) => (int)Math.Round(value, MidpointRounding.AwayFromZero);
}
