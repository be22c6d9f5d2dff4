using Engine.Jobs;
using VoxelEngine;
using VoxelEngine.Jobs;

namespace Game.Tests.Voxel;

/// <summary>Grids for mesher tests and the two meshers run on private copies of them.</summary>
internal static class VoxelTestGrids
{
    public const int Red = unchecked((int)0xFF000000);
    public const int Green = 0x00FF0000;
    public const int Blue = 0x0000FF00;

    public static int[] Cells(int sizeX, int sizeY, int sizeZ, Func<int, int, int, int> voxel)
    {
        int[] cells = new int[sizeX * sizeY * sizeZ];
        for (int z = 0; z < sizeZ; z++)
        {
            for (int y = 0; y < sizeY; y++)
            {
                for (int x = 0; x < sizeX; x++)
                {
                    cells[x + (sizeX * (y + (z * sizeY)))] = voxel(x, y, z);
                }
            }
        }

        return cells;
    }

    /// <summary>A seeded random grid: each cell empty or one of a few colours, low bytes scrambled.</summary>
    public static int[] Random(Random random, int sizeX, int sizeY, int sizeZ, int colours, double fill) =>
        Cells(sizeX, sizeY, sizeZ, (_, _, _) =>
            random.NextDouble() >= fill ? 0 : ((random.Next(colours) + 1) << 16) | random.Next(256));

    /// <summary>The plain mesher's output for a grid, written into <paramref name="into"/> when given (to test reuse).</summary>
    public static VoxelMeshData Plain(int sizeX, int sizeY, int sizeZ, int[] cells, VoxelMeshData? into = null)
    {
        var data = into ?? new VoxelMeshData();
        new VoxelMeshGenerationJob
        {
            SizeX = sizeX,
            SizeY = sizeY,
            SizeZ = sizeZ,
            MeshData = data,
            Voxels = new NativeArray<int>(cells, Allocator.TempJob),
        }.Execute();
        return data;
    }

    public static VoxelMeshData Optimized(int sizeX, int sizeY, int sizeZ, int[] cells)
    {
        var data = new VoxelMeshData();
        new VoxelOptimizedMeshGenerationJob
        {
            SizeX = sizeX,
            SizeY = sizeY,
            SizeZ = sizeZ,
            MeshData = data,
            Voxels = new NativeArray<int>(cells, Allocator.TempJob),
        }.Execute();
        return data;
    }
}
