using System.Numerics;

namespace VoxelEngine.Jobs;

/// <summary>
/// The contact test between two clusters over bit copies of their grids. A voxel counts when it is solid
/// and not inner (some face neighbour is empty or outside its grid). Rather than pairing every surface
/// voxel of one cluster with every one of the other, each surface voxel of one looks only at the cells of
/// two within reach, and only the voxels of one that lie near two's box are visited at all; the answer is
/// the same as the pairwise comparison, including its float arithmetic. Reusable between runs.
/// </summary>
internal sealed class ContactSurfaces
{
    /// <summary>Largest sum of the per-axis distances at which two voxels still touch.</summary>
    public const float TouchDistance = 1.01f;

    // Wider than the touch distance, so that rounding never drops a candidate the exact test would take.
    private const double Reach = 1.02;

    private readonly VoxelBitRows _one = new();
    private readonly VoxelBitRows _two = new();
    private ulong[] _oneSurface = [];
    private ulong[] _twoSurface = [];

    public void Load(in NativeArray3d<int> one, in NativeArray3d<int> two)
    {
        _one.Load(Cells(one), one.SizeX, one.SizeY, one.SizeZ);
        _two.Load(Cells(two), two.SizeX, two.SizeY, two.SizeZ);
        _oneSurface = Surface(_one, _oneSurface);
        _twoSurface = Surface(_two, _twoSurface);
    }

    /// <summary>True when a surface voxel of one shares a face with, or coincides with, a surface voxel of two.</summary>
    public bool Touch(Vector3 onePos, Vector3 twoPos)
    {
        // The offset of two's cells against one's, widened into the ranges of one's cells worth visiting.
        double dx = (double)onePos.X - twoPos.X;
        double dy = (double)onePos.Y - twoPos.Y;
        double dz = (double)onePos.Z - twoPos.Z;
        if (!Range(dx, _one.SizeX, _two.SizeX, out int i0, out int i1)
            || !Range(dy, _one.SizeY, _two.SizeY, out int j0, out int j1)
            || !Range(dz, _one.SizeZ, _two.SizeZ, out int k0, out int k1))
        {
            return false;
        }

        for (int k = k0; k <= k1; k++)
        {
            for (int j = j0; j <= j1; j++)
            {
                int rowBase = _one.RowBase(j, k);
                for (int w = i0 >> 6; w <= i1 >> 6; w++)
                {
                    ulong word = _oneSurface[rowBase + w];
                    while (word != 0)
                    {
                        int i = (w << 6) + BitOperations.TrailingZeroCount(word);
                        word &= word - 1;
                        if (i >= i0 && i <= i1 && TouchesTwo(onePos, twoPos, i, j, k, dx, dy, dz))
                        {
                            return true;
                        }
                    }
                }
            }

        }

        return false;
    }

    /// <summary>The inner-voxel rule: inside the grid with all six face neighbours inside and solid.</summary>
    public static bool IsVoxelInner(in NativeArray3d<int> voxels, int x, int y, int z) =>
        voxels.IsCoordsValid(x, y, z)
        && Solid(voxels, x + 1, y, z) && Solid(voxels, x - 1, y, z)
        && Solid(voxels, x, y + 1, z) && Solid(voxels, x, y - 1, z)
        && Solid(voxels, x, y, z + 1) && Solid(voxels, x, y, z - 1);

    private static bool Solid(in NativeArray3d<int> voxels, int x, int y, int z) => voxels.IsCoordsValid(x, y, z) && voxels[x, y, z] != 0;

    private static ReadOnlySpan<int> Cells(in NativeArray3d<int> grid) => grid.IsCreated ? grid.NativeArray.AsSpan() : [];

    /// <summary>The cells c of one (0 ≤ c &lt; sizeOne) within reach of some cell of two along one axis.</summary>
    private static bool Range(double offset, int sizeOne, int sizeTwo, out int first, out int last)
    {
        // Clamped as doubles first: far-apart clusters must not overflow the casts.
        first = (int)Math.Clamp(Math.Ceiling(-offset - Reach), 0, sizeOne);
        last = (int)Math.Clamp(Math.Floor(sizeTwo - 1 - offset + Reach), -1, sizeOne - 1);
        return first <= last && sizeTwo > 0;
    }

    private bool TouchesTwo(Vector3 onePos, Vector3 twoPos, int i, int j, int k, double dx, double dy, double dz)
    {
        int l0 = Math.Max(0, (int)Math.Ceiling(i + dx - Reach));
        int l1 = (int)Math.Min(_two.SizeX - 1, Math.Floor(i + dx + Reach));
        int m0 = Math.Max(0, (int)Math.Ceiling(j + dy - Reach));
        int m1 = (int)Math.Min(_two.SizeY - 1, Math.Floor(j + dy + Reach));
        int n0 = Math.Max(0, (int)Math.Ceiling(k + dz - Reach));
        int n1 = (int)Math.Min(_two.SizeZ - 1, Math.Floor(k + dz + Reach));
        for (int n = n0; n <= n1; n++)
        {
            for (int m = m0; m <= m1; m++)
            {
                int rowBase = _two.RowBase(m, n);
                for (int l = l0; l <= l1; l++)
                {
                    if ((_twoSurface[rowBase + (l >> 6)] & (1UL << l)) == 0)
                    {
                        continue;
                    }

                    // The comparison of the rule itself, in float, as each position is placed in the parent's space.
                    float distance = MathF.Abs(onePos.X + i - (twoPos.X + l))
                        + MathF.Abs(onePos.Y + j - (twoPos.Y + m))
                        + MathF.Abs(onePos.Z + k - (twoPos.Z + n));
                    if (distance <= TouchDistance)
                    {
                        return true;
                    }
                }
            }
        }

        return false;
    }

    /// <summary>Solid cells with at least one face neighbour empty or outside the grid.</summary>
    private static ulong[] Surface(VoxelBitRows grid, ulong[] into)
    {
        int words = grid.Words;
        int length = grid.Rows * words;
        if (into.Length < length)
        {
            into = new ulong[length];
        }

        Span<ulong> bits = grid.Bits;
        for (int z = 0; z < grid.SizeZ; z++)
        {
            for (int y = 0; y < grid.SizeY; y++)
            {
                int rowBase = grid.RowBase(y, z);
                bool border = y == 0 || z == 0 || y == grid.SizeY - 1 || z == grid.SizeZ - 1;
                for (int w = 0; w < words; w++)
                {
                    ulong solid = bits[rowBase + w];
                    if (border)
                    {
                        into[rowBase + w] = solid;
                        continue;
                    }

                    // Bit x of left is cell x − 1, of right cell x + 1; cells past the row's ends are empty.
                    ulong left = (solid << 1) | (w > 0 ? bits[rowBase + w - 1] >> 63 : 0);
                    ulong right = (solid >> 1) | (w + 1 < words ? bits[rowBase + w + 1] << 63 : 0);
                    ulong inner = left & right
                        & bits[grid.RowBase(y - 1, z) + w] & bits[grid.RowBase(y + 1, z) + w]
                        & bits[grid.RowBase(y, z - 1) + w] & bits[grid.RowBase(y, z + 1) + w];
                    into[rowBase + w] = solid & ~inner;
                }
            }
        }

        return into;
    }
}
