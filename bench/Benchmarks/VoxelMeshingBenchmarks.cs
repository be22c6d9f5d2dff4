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
    private const int Size = BenchmarkGrids.Size;

    private NativeArray<int> _voxels;
    private VoxelMeshData _output = new();

    [Params(BenchmarkGrids.Kind.Sphere, BenchmarkGrids.Kind.Noise, BenchmarkGrids.Kind.Checkerboard)]
    public BenchmarkGrids.Kind Grid { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        int[] cells = BenchmarkGrids.Cells(Grid);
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
}
