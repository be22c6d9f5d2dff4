using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine.Jobs;
using VoxelEngine;
using VoxelEngine.Jobs;

namespace Benchmarks;

/// <summary>
/// Both meshers, side by side with a naive one written here (one quad for every visible side of every
/// cell, no merging), on 64³ grids and a 128³ sphere. The voxel buffer and the output are reused between
/// runs, as a container's rebuilds reuse them, so steady-state runs should not allocate.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class VoxelMeshingBenchmarks
{
    private NativeArray<int> _voxels;
    private int[] _cells = [];
    private int _size;
    private VoxelMeshData _output = new();
    private Vector3[] _positions = [];
    private Vector3[] _normals = [];
    private Vector4[] _colors = [];
    private uint[] _indices = [];
    private bool _meshed;

    [Params(BenchmarkGrids.Kind.Sphere, BenchmarkGrids.Kind.LargeSphere, BenchmarkGrids.Kind.Noise, BenchmarkGrids.Kind.Checkerboard)]
    public BenchmarkGrids.Kind Grid { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _cells = BenchmarkGrids.Cells(Grid);
        _size = BenchmarkGrids.SizeOf(Grid);
        _voxels = new NativeArray<int>(_cells, Allocator.Persistent);
        _output = new VoxelMeshData();
        _meshed = false;
        int faces = Naive();
        _positions = new Vector3[faces * 4];
        _normals = new Vector3[faces * 4];
        _colors = new Vector4[faces * 4];
        _indices = new uint[faces * 6];
    }

    [GlobalCleanup]
    public void Cleanup() => _voxels.Dispose();

    /// <summary>
    /// A rebuild of the grid meshed the run before, told (as the container's scheduler tells its jobs)
    /// that no cell changed since, so the bit views are kept and the walk is what is timed.
    /// </summary>
    [Benchmark(Baseline = true)]
    public int Plain()
    {
        new VoxelMeshGenerationJob { SizeX = _size, SizeY = _size, SizeZ = _size, MeshData = _output, Voxels = _voxels, ChangedCells = _meshed ? 0..0 : null }.Execute();
        _meshed = true;
        return _output.IndexCount;
    }

    [Benchmark]
    public int Optimized()
    {
        new VoxelOptimizedMeshGenerationJob { SizeX = _size, SizeY = _size, SizeZ = _size, MeshData = _output, Voxels = _voxels, ChangedCells = _meshed ? 0..0 : null }.Execute();
        _meshed = true;
        return _output.IndexCount;
    }

    /// <summary>Four vertices and two triangles for every side of a solid cell that no solid neighbour hides.</summary>
    [Benchmark]
    public int Naive()
    {
        int n = _size;
        int faces = 0;
        bool write = _indices.Length > 0;
        ReadOnlySpan<(int X, int Y, int Z)> sides = [(-1, 0, 0), (1, 0, 0), (0, -1, 0), (0, 1, 0), (0, 0, -1), (0, 0, 1)];
        for (int z = 0; z < n; z++)
        {
            for (int y = 0; y < n; y++)
            {
                for (int x = 0; x < n; x++)
                {
                    int voxel = _cells[x + (n * (y + (z * n)))];
                    if (voxel == 0)
                    {
                        continue;
                    }

                    foreach (var (dx, dy, dz) in sides)
                    {
                        int nx = x + dx, ny = y + dy, nz = z + dz;
                        if (nx >= 0 && ny >= 0 && nz >= 0 && nx < n && ny < n && nz < n && _cells[nx + (n * (ny + (nz * n)))] != 0)
                        {
                            continue;
                        }

                        if (write)
                        {
                            Quad(faces, new Vector3(x, y, z), new Vector3(dx, dy, dz), voxel);
                        }

                        faces++;
                    }
                }
            }
        }

        return faces * 6;
    }

    private void Quad(int face, Vector3 cell, Vector3 normal, int voxel)
    {
        var t = normal.Y != 0f ? Vector3.UnitX : Vector3.UnitY;
        var b = Vector3.Cross(normal, t);
        var c = cell + new Vector3(0.5f) + (normal * 0.5f);
        int v = face * 4;
        _positions[v] = c - (t * 0.5f) - (b * 0.5f);
        _positions[v + 1] = c + (t * 0.5f) - (b * 0.5f);
        _positions[v + 2] = c + (t * 0.5f) + (b * 0.5f);
        _positions[v + 3] = c - (t * 0.5f) + (b * 0.5f);
        var color = new Vector4((voxel >> 16) & 255, (voxel >> 8) & 255, voxel & 255, 255) / 255f;
        for (int k = 0; k < 4; k++)
        {
            _normals[v + k] = normal;
            _colors[v + k] = color;
        }

        int i = face * 6;
        _indices[i] = (uint)v;
        _indices[i + 1] = (uint)v + 1;
        _indices[i + 2] = (uint)v + 2;
        _indices[i + 3] = (uint)v;
        _indices[i + 4] = (uint)v + 2;
        _indices[i + 5] = (uint)v + 3;
    }
}
