namespace Halvrick.ContentBuilder.Voxels;

/// <summary>
/// Lattice hashing and value noise in plain integer and double arithmetic (no trigonometry), so the
/// same seed paints the same voxels everywhere.
/// </summary>
public static class Noise
{
    /// <summary>A well-mixed value in [0, 1) for a lattice point.</summary>
    public static double Hash(int seed, int x, int y, int z)
    {
        var h = (uint)seed * 0x9E3779B1u;
        h ^= (uint)x * 0x85EBCA77u;
        h = RotateLeft(h, 13) * 0xC2B2AE3Du;
        h ^= (uint)y * 0x27D4EB2Fu;
        h = RotateLeft(h, 11) * 0x165667B1u;
        h ^= (uint)z * 0x9E3779B1u;
        h ^= h >> 15;
        h *= 0x85EBCA77u;
        h ^= h >> 13;
        h *= 0xC2B2AE3Du;
        h ^= h >> 16;
        return h / 4294967296.0;
    }

    /// <summary>Smooth value noise in [0, 1): hashed lattice values <paramref name="scale"/> cells apart, blended.</summary>
    public static double Value(int seed, double x, double y, double z, double scale)
    {
        var fx = x / scale;
        var fy = y / scale;
        var fz = z / scale;
        var ix = (int)Math.Floor(fx);
        var iy = (int)Math.Floor(fy);
        var iz = (int)Math.Floor(fz);
        var tx = Smooth(fx - ix);
        var ty = Smooth(fy - iy);
        var tz = Smooth(fz - iz);

        var c000 = Hash(seed, ix, iy, iz);
        var c100 = Hash(seed, ix + 1, iy, iz);
        var c010 = Hash(seed, ix, iy + 1, iz);
        var c110 = Hash(seed, ix + 1, iy + 1, iz);
        var c001 = Hash(seed, ix, iy, iz + 1);
        var c101 = Hash(seed, ix + 1, iy, iz + 1);
        var c011 = Hash(seed, ix, iy + 1, iz + 1);
        var c111 = Hash(seed, ix + 1, iy + 1, iz + 1);

        var x00 = Lerp(c000, c100, tx);
        var x10 = Lerp(c010, c110, tx);
        var x01 = Lerp(c001, c101, tx);
        var x11 = Lerp(c011, c111, tx);
        return Lerp(Lerp(x00, x10, ty), Lerp(x01, x11, ty), tz);
    }

    /// <summary>Two octaves of value noise, for stone and lumps that are not too regular.</summary>
    public static double Fractal(int seed, double x, double y, double z, double scale) =>
        (0.65 * Value(seed, x, y, z, scale)) + (0.35 * Value(seed + 7919, x, y, z, scale / 2.0));

    private static double Smooth(double t) => t * t * (3.0 - (2.0 * t));

    private static double Lerp(double a, double b, double t) => a + ((b - a) * t);

    private static uint RotateLeft(uint value, int bits) => (value << bits) | (value >> (32 - bits));
}
