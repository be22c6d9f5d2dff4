using Engine.Jobs;

namespace VoxelEngine.Jobs;

/// <summary>
/// The integrity test of one cluster: how many voxels its first voxel reaches through face, edge or corner
/// contact. The grid is copied when the job is made (as bits, a thirty-second of the cells' size), so the
/// live grid may be carved on while the job runs; <see cref="Result"/> receives the count.
/// </summary>
public struct CheckVoxelsChunksIntegrityJob : IJob
{
    /// <summary>One element: the number of voxels reached.</summary>
    public NativeArray<int> Result;

    internal IntegrityFloodFill Fill;

    /// <summary>Copies <paramref name="voxels"/> on the calling thread; <paramref name="fill"/> is scratch that the job then owns until it completes.</summary>
    internal CheckVoxelsChunksIntegrityJob(in NativeArray3d<int> voxels, NativeArray<int> result, IntegrityFloodFill fill)
    {
        Result = result;
        Fill = fill;
        fill.Load(voxels.IsCreated ? voxels.NativeArray.AsSpan() : [], voxels.SizeX, voxels.SizeY, voxels.SizeZ);
    }

    public CheckVoxelsChunksIntegrityJob(in NativeArray3d<int> voxels, NativeArray<int> result)
        : this(voxels, result, new IntegrityFloodFill())
    {
    }

    public readonly void Execute() => Result[0] = Fill.Run();

    /// <summary>
    /// The count on the calling thread. An empty grid counts 0; a grid whose pieces meet at one corner
    /// counts whole.
    /// </summary>
    public static int CountReachable(in NativeArray3d<int> voxels)
    {
        var fill = new IntegrityFloodFill();
        fill.Load(voxels.IsCreated ? voxels.NativeArray.AsSpan() : [], voxels.SizeX, voxels.SizeY, voxels.SizeZ);
        return fill.Run();
    }

    /// <summary>Most cells <see cref="TraceRecursively(NativeArray3d{int})"/> takes: one stack frame per voxel reached must fit a thread's stack.</summary>
    public const int MaxRecursiveTraceCells = 4096;

    /// <summary>
    /// The same count by plain depth-first recursion over the grid itself, for checking the row fill against:
    /// the cells reached are emptied in <paramref name="voxels"/>. Its depth grows with the piece it walks, so it
    /// takes small grids only; the game counts with the row fill.
    /// </summary>
    /// <exception cref="ArgumentException">The grid has more than <see cref="MaxRecursiveTraceCells"/> cells.</exception>
    public static int TraceRecursively(NativeArray3d<int> voxels)
    {
        long cells = (long)voxels.SizeX * voxels.SizeY * voxels.SizeZ;
        if (cells > MaxRecursiveTraceCells)
        {
            throw new ArgumentException($"A grid of {voxels.SizeX}x{voxels.SizeY}x{voxels.SizeZ} is too large to trace by recursion (at most {MaxRecursiveTraceCells} cells).", nameof(voxels));
        }

        if (!voxels.IsCreated)
        {
            return 0;
        }

        for (int x = 0; x < voxels.SizeX; x++)
        {
            for (int y = 0; y < voxels.SizeY; y++)
            {
                for (int z = 0; z < voxels.SizeZ; z++)
                {
                    if (voxels[x, y, z] != 0)
                    {
                        return TraceRecursively(voxels, x, y, z);
                    }
                }
            }
        }

        return 0;
    }

    /// <summary>Empties the cell and counts it with every voxel it reaches through face, edge or corner contact.</summary>
    private static int TraceRecursively(NativeArray3d<int> voxels, int x, int y, int z)
    {
        voxels[x, y, z] = 0;
        int count = 1;
        for (int dx = -1; dx <= 1; dx++)
        {
            for (int dy = -1; dy <= 1; dy++)
            {
                for (int dz = -1; dz <= 1; dz++)
                {
                    int nx = x + dx;
                    int ny = y + dy;
                    int nz = z + dz;
                    if (voxels.IsCoordsValid(nx, ny, nz) && voxels[nx, ny, nz] != 0)
                    {
                        count += TraceRecursively(voxels, nx, ny, nz);
                    }
                }
            }
        }

        return count;
    }
}
