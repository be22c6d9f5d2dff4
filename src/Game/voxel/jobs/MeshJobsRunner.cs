using System.Numerics;
using System.Runtime.InteropServices;
using Engine.Core;
using Engine.Jobs;
using Engine.Mathematics;
using Engine.Rendering;
using Engine.Tasks;

namespace VoxelEngine.Jobs;

/// <summary>
/// What both mesh schedulers do: copy the grid, chain the mesher job after the previous one, poll
/// it once per frame and move its output into the mesh. The mesher outputs are pooled, so a
/// container's rebuilds stop allocating buffers once they have seen its largest mesh.
/// </summary>
internal sealed class MeshJobsRunner
{
    private readonly JobChain _chain;
    private readonly FrameScheduler _frames;
    private readonly bool _optimized;
    private readonly Stack<VoxelMeshData> _spares = new();
    private Color32[] _colors = [];

    public MeshJobsRunner(World world, bool optimized)
    {
        ArgumentNullException.ThrowIfNull(world);
        _chain = new JobChain(JobScheduler.Of(world));
        _frames = FrameScheduler.Of(world);
        _optimized = optimized;
    }

    /// <summary>The handle of the last mesh job scheduled; the empty (completed) handle before the first.</summary>
    public JobHandle LastJobHandle => _chain.Last;

    public async Task<Mesh> Run(NativeArray3d<int> voxels, Mesh? mesh)
    {
        VoxelMeshData output = _spares.Count > 0 ? _spares.Pop() : new VoxelMeshData();
        try
        {
            NativeArray<int> copy = voxels.AllocateNativeDataCopy(Allocator.TempJob);
            JobHandle handle = _optimized
                ? _chain.Schedule(new VoxelOptimizedMeshGenerationJob { SizeX = voxels.SizeX, SizeY = voxels.SizeY, SizeZ = voxels.SizeZ, MeshData = output, Voxels = copy }, copy)
                : _chain.Schedule(new VoxelMeshGenerationJob { SizeX = voxels.SizeX, SizeY = voxels.SizeY, SizeZ = voxels.SizeZ, MeshData = output, Voxels = copy }, copy);

            // Tested at once and then once per frame; the mesh changes at the first test that finds the job done.
            while (!handle.IsCompleted)
            {
                await _frames.NextFrame();
            }

            handle.Complete();
            if (mesh is null || mesh.IsDisposed)
            {
                mesh = new Mesh("Voxels");
                mesh.MarkDynamic();
            }
            else
            {
                mesh.Clear();
            }

            Apply(output, mesh);
            return mesh;
        }
        finally
        {
            _spares.Push(output);
        }
    }

    /// <summary>
    /// Positions, colours as bytes and 32-bit indices into one sub-mesh, then the bounds. The plain
    /// mesher's quads share no vertex, so its face normals are exactly what recalculating them would
    /// give and are copied instead; the shared-corner mesh gets none.
    /// </summary>
    internal void Apply(VoxelMeshData output, Mesh mesh)
    {
        mesh.SetVertices(output.Positions);
        if (output.HasNormals)
        {
            mesh.SetNormals(output.Normals);
        }

        int count = output.VertexCount;
        if (_colors.Length < count)
        {
            _colors = new Color32[Math.Max(count, _colors.Length * 2)];
        }

        // Every vertex of a face has its colour, so most vertices repeat the one before.
        ReadOnlySpan<Vector4> source = output.Colors;
        Span<Color32> colors = _colors.AsSpan(0, count);
        Vector4 last = new(-1f);
        Color32 converted = default;
        for (int i = 0; i < colors.Length; i++)
        {
            Vector4 c = source[i];
            if (c != last)
            {
                last = c;
                Vector4 bytes = (c * 255f) + new Vector4(0.5f);
                converted = new Color32((byte)bytes.X, (byte)bytes.Y, (byte)bytes.Z, (byte)bytes.W);
            }

            colors[i] = converted;
        }

        mesh.SetColors(colors);
        mesh.SetIndices(MemoryMarshal.Cast<uint, int>(output.Indices));
        mesh.RecalculateBounds();
    }
}
