using BenchmarkDotNet.Attributes;
using Engine.Core;
using Engine.Jobs;
using Engine.Rendering;
using VoxelEngine;
using VoxelEngine.Jobs;

namespace Benchmarks;

/// <summary>
/// One hit as a cluster takes it: a radius-8 sphere carved out of the live 64³ grid, then its remesh:
/// the private copy of the grid, the plain mesher and the move of its output into the cluster's mesh.
/// Each run puts the carved voxels back afterwards (a few thousand writes), so every run carves the
/// same crater. The jobs run on the calling thread here; in the game the carve is waited for on a
/// worker and the remesh runs on one.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class VoxelDamageBenchmarks
{
    private const int Size = BenchmarkGrids.Size;
    private const int Radius = 8;

    private World _world = null!;
    private MeshJobsRunner _runner = null!;
    private NativeArray3d<int> _voxels;
    private NativeArray<int> _copy;
    private NativeList<VoxelData> _removed;
    private readonly VoxelMeshData _output = new();
    private readonly Mesh _mesh = new("Cluster");
    private (int X, int Y, int Z) _centre;

    [Params(BenchmarkGrids.Kind.Sphere, BenchmarkGrids.Kind.Checkerboard)]
    public BenchmarkGrids.Kind Grid { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        int[] cells = BenchmarkGrids.Cells(Grid);
        _voxels = new NativeArray3d<int>(Size, Size, Size, cells);
        _copy = new NativeArray<int>(cells.Length, Allocator.Persistent);
        _removed = new NativeList<VoxelData>(4096, Allocator.Persistent);

        // A hit on the sphere's surface makes a crater; the checkerboard is hit in its middle.
        _centre = Grid == BenchmarkGrids.Kind.Sphere ? (32, 32, 58) : (32, 32, 32);
        _world = new World();
        _runner = new MeshJobsRunner(_world, optimized: false);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _voxels.Dispose();
        _copy.Dispose();
        _removed.Dispose();
        _world.Dispose();
    }

    [Benchmark]
    public int CarveAndRemesh()
    {
        _removed.Clear();
        new DamageVoxelsJob { Radius = Radius, LocalPoint = _centre, Voxels = _voxels, Result = _removed }.Execute();

        _copy.CopyFrom(_voxels.NativeArray.AsSpan());
        new VoxelMeshGenerationJob { SizeX = Size, SizeY = Size, SizeZ = Size, MeshData = _output, Voxels = _copy }.Execute();
        _mesh.Clear();
        _runner.Apply(_output, _mesh);

        int removed = _removed.Length;
        foreach (VoxelData voxel in _removed.AsSpan())
        {
            _voxels[(int)voxel.Position.X, (int)voxel.Position.Y, (int)voxel.Position.Z] = Utilities.ToVoxel(voxel.Color);
        }

        return removed + _mesh.VertexCount;
    }
}
