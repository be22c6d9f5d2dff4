using Engine.Jobs;
using Engine.Mathematics;

namespace VoxelEngine.Jobs;

/// <summary>
/// A pooled mesher output with its colours in bytes and its bounds, which a job after the mesher works out,
/// and the copy of the grid the mesher reads: kept with the output, so a rebuild takes no new large buffer.
/// </summary>
internal sealed class MeshJobOutput
{
    private Color32[] _colors = [];
    private NativeArray<int> _grid;

    public MeshJobOutput() => ConvertColors = Convert;

    public VoxelMeshData Data { get; } = new();

    /// <summary>The job that turns the mesher's colours into bytes and finds the bounds; made once, so scheduling it allocates nothing.</summary>
    public Action ConvertColors { get; }

    public ReadOnlySpan<Color32> Colors => _colors.AsSpan(0, Data.VertexCount);

    public Bounds Bounds { get; private set; }

    /// <summary>The cells of <paramref name="voxels"/> as they are now, in the output's own buffer; valid until the output is used again.</summary>
    public NativeArray<int> CopyGrid(NativeArray3d<int> voxels)
    {
        ReadOnlySpan<int> cells = voxels.IsCreated ? voxels.NativeArray.AsSpan() : [];
        if (!_grid.IsCreated || _grid.Length != cells.Length)
        {
            _grid.Dispose();
            _grid = new NativeArray<int>(cells.Length, Allocator.Persistent);
        }

        _grid.CopyFrom(cells);
        return _grid;
    }

    private void Convert()
    {
        int count = Data.VertexCount;
        if (_colors.Length < count)
        {
            _colors = new Color32[Math.Max(count, _colors.Length * 2)];
        }

        MeshJobsRunner.ToBytes(Data.Colors, _colors.AsSpan(0, count));
        Bounds = MeshJobsRunner.BoundsOf(Data.Positions);
    }
}
