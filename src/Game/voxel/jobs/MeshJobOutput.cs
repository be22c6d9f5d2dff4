using Engine.Mathematics;

namespace VoxelEngine.Jobs;

/// <summary>A pooled mesher output with its colours in bytes and its bounds, which a job after the mesher works out.</summary>
internal sealed class MeshJobOutput
{
    private Color32[] _colors = [];

    public MeshJobOutput() => ConvertColors = Convert;

    public VoxelMeshData Data { get; } = new();

    /// <summary>The job that turns the mesher's colours into bytes and finds the bounds; made once, so scheduling it allocates nothing.</summary>
    public Action ConvertColors { get; }

    public ReadOnlySpan<Color32> Colors => _colors.AsSpan(0, Data.VertexCount);

    public Bounds Bounds { get; private set; }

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
