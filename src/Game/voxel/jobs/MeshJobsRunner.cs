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
/// container's rebuilds stop allocating buffers once they have seen its largest mesh. The colours
/// are turned into bytes on the worker too, leaving the main thread only the copies into the mesh.
/// </summary>
internal sealed class MeshJobsRunner
{
    private readonly JobChain _chain;
    private readonly FrameScheduler _frames;
    private readonly bool _optimized;
    private readonly Stack<MeshJobOutput> _spares = new();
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
        MeshJobOutput output = _spares.Count > 0 ? _spares.Pop() : new MeshJobOutput();
        try
        {
            NativeArray<int> copy = output.CopyGrid(voxels, out Range? changed);
            JobHandle meshing = _optimized
                ? _chain.Schedule(new VoxelOptimizedMeshGenerationJob { SizeX = voxels.SizeX, SizeY = voxels.SizeY, SizeZ = voxels.SizeZ, MeshData = output.Data, Voxels = copy, ChangedCells = changed })
                : _chain.Schedule(new VoxelMeshGenerationJob { SizeX = voxels.SizeX, SizeY = voxels.SizeY, SizeZ = voxels.SizeZ, MeshData = output.Data, Voxels = copy, ChangedCells = changed });
            JobHandle handle = _chain.Schedule(output.ConvertColors);

            // Tested at once and then once per frame; the mesh changes at the first test that finds the job done.
            while (!handle.IsCompleted)
            {
                await _frames.NextFrame();
            }

            handle.Complete();

            // A mesher that failed fails the rebuild, though the colour job after it ran.
            meshing.Complete();
            if (mesh is null || mesh.IsDisposed)
            {
                mesh = new Mesh("Voxels");
                mesh.MarkDynamic();
            }
            else
            {
                mesh.Clear();
            }

            Upload(output.Data, output.Colors, mesh);
            mesh.Bounds = output.Bounds;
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
        int count = output.VertexCount;
        if (_colors.Length < count)
        {
            _colors = new Color32[Math.Max(count, _colors.Length * 2)];
        }

        ToBytes(output.Colors, _colors.AsSpan(0, count));
        Upload(output, _colors.AsSpan(0, count), mesh);
        mesh.RecalculateBounds();
    }

    private static void Upload(VoxelMeshData output, ReadOnlySpan<Color32> colors, Mesh mesh)
    {
        mesh.SetVertices(output.Positions);
        if (output.HasNormals)
        {
            mesh.SetNormals(output.Normals);
        }

        mesh.SetColors(colors);
        mesh.SetIndices(MemoryMarshal.Cast<uint, int>(output.Indices));
    }

    internal static void ToBytes(ReadOnlySpan<Vector4> source, Span<Color32> colors)
    {
        // Every vertex of a face has its colour, so most vertices repeat the one before.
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
    }

    /// <summary>The box round the positions, as the mesh would work it out; empty for no vertex.</summary>
    internal static Bounds BoundsOf(ReadOnlySpan<Vector3> positions)
    {
        if (positions.IsEmpty)
        {
            return default;
        }

        Vector3 min = positions[0];
        Vector3 max = positions[0];
        foreach (Vector3 p in positions)
        {
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }

        return Bounds.FromMinMax(min, max);
    }
}
