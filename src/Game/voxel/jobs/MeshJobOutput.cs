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

    /// <summary>The mesher's load count at which its bit views hold the grid copied last; -1 for none.</summary>
    private int _loadsWithGrid = -1;

    public MeshJobOutput() => ConvertColors = Convert;

    public VoxelMeshData Data { get; } = new();

    /// <summary>The job that turns the mesher's colours into bytes and finds the bounds; made once, so scheduling it allocates nothing.</summary>
    public Action ConvertColors { get; }

    public ReadOnlySpan<Color32> Colors => _colors.AsSpan(0, Data.VertexCount);

    public Bounds Bounds { get; private set; }

    /// <summary>
    /// The cells of <paramref name="voxels"/> as they are now, in the output's own buffer; valid until
    /// the output is used again. The copy is compared with the one before and only the span where
    /// they differ is written: <paramref name="changed"/> is that span when the mesher's bit views
    /// still hold the copy before (its last run went through), null when any cell may have changed.
    /// </summary>
    public NativeArray<int> CopyGrid(NativeArray3d<int> voxels, out Range? changed)
    {
        ReadOnlySpan<int> cells = voxels.IsCreated ? voxels.NativeArray.AsSpan() : [];
        bool known = _loadsWithGrid == Data.Bits.CompletedLoads;
        _loadsWithGrid = Data.Bits.CompletedLoads + 1;
        if (!_grid.IsCreated || _grid.Length != cells.Length)
        {
            _grid.Dispose();
            _grid = new NativeArray<int>(cells.Length, Allocator.Persistent);
            _grid.CopyFrom(cells);
            changed = null;
            return _grid;
        }

        Span<int> kept = _grid.AsSpan();
        int first = cells.CommonPrefixLength(kept);
        int end = first == cells.Length ? first : first + 1 + LastDifference(cells[(first + 1)..], kept[(first + 1)..]);
        cells[first..end].CopyTo(kept[first..]);
        changed = known ? first..end : null;
        return _grid;
    }

    /// <summary>How many cells lie before the end of the last difference of two spans of one length; 0 for none.</summary>
    private static int LastDifference(ReadOnlySpan<int> now, ReadOnlySpan<int> before)
    {
        const int Block = 1024;
        int end = now.Length;
        while (end > 0)
        {
            int start = Math.Max(0, end - Block);
            if (!now[start..end].SequenceEqual(before[start..end]))
            {
                while (now[end - 1] == before[end - 1])
                {
                    end--;
                }

                return end;
            }

            end = start;
        }

        return 0;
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
