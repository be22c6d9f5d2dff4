using BenchmarkDotNet.Attributes;
using Engine.Jobs;
using VoxelEngine;
using VoxelEngine.Jobs;

namespace Benchmarks;

/// <summary>
/// Both meshers on a 64³ grid. The voxel buffer and the output are reused between runs, as a
/// container's rebuilds reuse them, so steady-state runs should not allocate.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class VoxelMeshingBenchmarks
{
    private const int Size = 64;

    private NativeArray<int> _voxels;
    private VoxelMeshData _output = new();

    public enum GridKind
    {
        Sphere,
        Noise,
        Checkerboard,
    }

    [Params(GridKind.Sphere, GridKind.Noise, GridKind.Checkerboard)]
    public GridKind Grid { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        var random = new Random(1234);
        int red = Utilities.ToVoxel(200, 40, 40);
        int blue = Utilities.ToVoxel(40, 40, 200);
        int[] cells = new int[Size * Size * Size];
        for (int z = 0; z < Size; z++)
        {
            for (int y = 0; y < Size; y++)
            {
                for (int x = 0; x < Size; x++)
                {
                    cells[x + (Size * (y + (z * Size)))] = Grid switch
                    {
                        GridKind.Sphere => Square(x - 32) + Square(y - 32) + Square(z - 32) <= 30 * 30 ? red : 0,
                        GridKind.Noise => random.Next(2) == 0 ? 0 : random.Next(2) == 0 ? red : blue,
                        _ => (x + y + z) % 2 == 0 ? red : 0,
                    };
                }
            }
        }

        _voxels = new NativeArray<int>(cells, Allocator.Persistent);
        _output = new VoxelMeshData();
    }

    [GlobalCleanup]
    public void Cleanup() => _voxels.Dispose();

    [Benchmark(Baseline = true)]
    public int Plain()
    {
        new VoxelMeshGenerationJob { SizeX = Size, SizeY = Size, SizeZ = Size, MeshData = _output, Voxels = _voxels }.Execute();
        return _output.IndexCount;
    }

    [Benchmark]
    public int Optimized()
    {
        new VoxelOptimizedMeshGenerationJob { SizeX = Size, SizeY = Size, SizeZ = Size, MeshData = _output, Voxels = _voxels }.Execute();
        return _output.IndexCount;
    }

    private static int Square(int value) => value * value;
}
