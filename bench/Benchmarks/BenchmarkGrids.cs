using VoxelEngine;

namespace Benchmarks;

/// <summary>
/// The grids the voxel benchmarks run on (64³ but for the large sphere), built the same way for each of them so their figures
/// compare: a solid sphere (a cluster's usual shape), seeded noise of two colours and empty cells (the
/// worst case for meshing and boxes) and a checkerboard (no two solid cells share a face).
/// </summary>
public static class BenchmarkGrids
{
    public const int Size = 64;

    private const int NoiseSeed = 1234;

    public enum Kind
    {
        Sphere,
        Noise,
        Checkerboard,

        /// <summary>The sphere at twice the size (128³, radius 60): how meshing grows with the grid.</summary>
        LargeSphere,
    }

    /// <summary>The edge of a grid of the kind.</summary>
    public static int SizeOf(Kind kind) => kind == Kind.LargeSphere ? Size * 2 : Size;

    /// <summary>The cells of a grid of the kind, x fastest, then y, then z; the same cells on every call.</summary>
    public static int[] Cells(Kind kind)
    {
        var random = new Random(NoiseSeed);
        int red = Utilities.ToVoxel(200, 40, 40);
        int blue = Utilities.ToVoxel(40, 40, 200);
        int size = SizeOf(kind);
        int[] cells = new int[size * size * size];
        for (int z = 0; z < size; z++)
        {
            for (int y = 0; y < size; y++)
            {
                for (int x = 0; x < size; x++)
                {
                    cells[x + (size * (y + (z * size)))] = kind switch
                    {
                        Kind.Sphere => Square(x - 32) + Square(y - 32) + Square(z - 32) <= 30 * 30 ? red : 0,
                        Kind.LargeSphere => Square(x - 64) + Square(y - 64) + Square(z - 64) <= 60 * 60 ? red : 0,
                        Kind.Noise => random.Next(2) == 0 ? 0 : random.Next(2) == 0 ? red : blue,
                        _ => (x + y + z) % 2 == 0 ? red : 0,
                    };
                }
            }
        }

        return cells;
    }

    private static int Square(int value) => value * value;
}
