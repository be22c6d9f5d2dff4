using BenchmarkDotNet.Attributes;
using Engine.Jobs;
using VoxelEngine;
using VoxelEngine.Jobs;

namespace Benchmarks;

/// <summary>
/// The integrity flood fill and the collider box decomposition on a 64³ grid, each including the private
/// copy its scheduler takes of the live grid. Scratch and result lists are reused between runs, as the
/// schedulers reuse them, so steady-state runs should not allocate.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class VoxelIntegrityBenchmarks
{
    private const int Size = BenchmarkGrids.Size;

    private readonly IntegrityFloodFill _fill = new();
    private readonly BoxDecomposer _decomposer = new();
    private readonly ContactSurfaces _surfaces = new();
    private NativeArray3d<int> _voxels;
    private NativeArray<int> _count;
    private NativeList<VoxelBox> _boxes;
    private NativeArray<bool> _touch;

    [Params(BenchmarkGrids.Kind.Sphere, BenchmarkGrids.Kind.Noise, BenchmarkGrids.Kind.Checkerboard)]
    public BenchmarkGrids.Kind Grid { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        int[] cells = BenchmarkGrids.Cells(Grid);
        _voxels = new NativeArray3d<int>(Size, Size, Size, cells);
        _count = new NativeArray<int>(1, Allocator.Persistent);
        _boxes = new NativeList<VoxelBox>(Size * Size * Size / 2, Allocator.Persistent);
        _touch = new NativeArray<bool>(1, Allocator.Persistent);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _voxels.Dispose();
        _count.Dispose();
        _boxes.Dispose();
        _touch.Dispose();
    }

    [Benchmark]
    public int FloodFill()
    {
        new CheckVoxelsChunksIntegrityJob(_voxels, _count, _fill).Execute();
        return _count[0];
    }

    [Benchmark]
    public int BoxDecomposition()
    {
        _boxes.Clear();
        new BoxDecompositionJob(_voxels, _boxes, _decomposer).Execute();
        return _boxes.Length;
    }

    /// <summary>
    /// Two copies of the grid with their boxes side by side. The spheres stay two cells apart, so every
    /// surface voxel near the other's box is compared without an early exit; noise and checkerboard touch.
    /// </summary>
    [Benchmark]
    public bool ContactTestSideBySide()
    {
        _touch[0] = false;
        new CheckClustersConnectionJob(_voxels, System.Numerics.Vector3.Zero, _voxels, new System.Numerics.Vector3(Size, 0, 0), _touch, _surfaces).Execute();
        return _touch[0];
    }
}
