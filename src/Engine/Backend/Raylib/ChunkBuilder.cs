using System.Numerics;
using Engine.Core;
using RL = Raylib_cs.Raylib;
using RlMesh = Raylib_cs.Mesh;

namespace Engine.Backend.Raylib;

/// <summary>
/// Sorts a mesh's triangles into the chunks the GPU draws (see <see cref="RaylibMeshCache"/>), as far as it can
/// go without the GL context: the chunks' arrays are filled, but not sent. One builder serves one thread.
/// </summary>
internal sealed class ChunkBuilder
{
    private int[] _remap = [];
    private readonly List<int> _chunkVertices = [];
    private readonly List<ushort> _chunkIndices = [];
    private readonly List<byte> _chunkSides = [];
    private readonly List<float> _chunkPlanes = [];
    private byte[] _sides = [];
    private float[] _planes = [];
    private float[] _keys = [];
    private int[] _triangles = [];
    private int[] _tIndex = [];

    /// <summary>Builds the mesh's sub-meshes at its corners into chunks, with the grain (see <see cref="RaylibMeshCache.GrainOf"/>).</summary>
    public BuiltMesh Build(in MeshSource mesh, bool dropFlat)
    {
        var built = new BuiltMesh();
        var positions = mesh.Positions;
        var grain = float.PositiveInfinity;
        var vertexCount = positions.Length;
        if (_remap.Length < vertexCount)
        {
            _remap = new int[vertexCount];
        }

        Array.Fill(_remap, -1, 0, vertexCount);
        Span<int> counts = stackalloc int[GpuChunk.Sides + 1];
        Span<int> next = stackalloc int[GpuChunk.Sides];
        for (var s = 0; s < mesh.SubMeshCount; s++)
        {
            var chunks = new List<PreparedChunk>();
            built.SubMeshes.Add(chunks);
            var indices = mesh.GetIndexSpan(s);
            var triangles = 0;
            if (_sides.Length < indices.Length / 3)
            {
                var size = indices.Length / 3;
                _sides = new byte[size];
                _planes = new float[size];
                _keys = new float[size];
                _triangles = new int[size];
                _tIndex = new int[size];
            }

            counts.Clear();
            var warned = false;
            for (var t = 0; t + 2 < indices.Length; t += 3)
            {
                int a = indices[t], b = indices[t + 1], c = indices[t + 2];
                if ((uint)a >= (uint)vertexCount || (uint)b >= (uint)vertexCount || (uint)c >= (uint)vertexCount)
                {
                    // The vertices shrank under the indices; drawing them would read past the buffer.
                    if (!warned)
                    {
                        Log.Warning($"{mesh.Name}: sub-mesh {s} indexes past its {vertexCount} vertices; the bad triangles are skipped.");
                        warned = true;
                    }

                    continue;
                }

                var (pa, pb, pc) = (positions[a], positions[b], positions[c]);
                if (dropFlat && Vector3.Cross(pb - pa, pc - pa) == Vector3.Zero)
                {
                    // Snapped to a line or a point: nothing of it would be seen.
                    continue;
                }

                var (side, plane) = RaylibMeshCache.Classify(pa, pb, pc);
                if (side == GpuChunk.Other)
                {
                    grain = 0f;
                }
                else if (grain > 0f)
                {
                    grain = MathF.Min(grain, FinestStep(pb - pa));
                    grain = MathF.Min(grain, FinestStep(pc - pa));
                }

                _sides[triangles] = side;
                _planes[triangles] = plane;
                _tIndex[triangles] = t;
                triangles++;
                counts[side + 1]++;
            }

            // By side, and within a side from the highest plane down: see the remarks.
            for (var side = 1; side <= GpuChunk.Sides; side++)
            {
                counts[side] += counts[side - 1];
            }

            counts[..GpuChunk.Sides].CopyTo(next);
            for (var k = 0; k < triangles; k++)
            {
                var at = next[_sides[k]]++;
                _keys[at] = -_planes[k];
                _triangles[at] = k;
            }

            for (var side = 0; side < GpuChunk.Other; side++)
            {
                Array.Sort(_keys, _triangles, counts[side], counts[side + 1] - counts[side]);
            }

            for (var o = 0; o < triangles; o++)
            {
                var k = _triangles[o];
                var side = _sides[k];
                var plane = _planes[k];
                var t = _tIndex[k];
                int a = indices[t], b = indices[t + 1], c = indices[t + 2];

                var needed = (_remap[a] < 0 ? 1 : 0) + (_remap[b] < 0 ? 1 : 0) + (_remap[c] < 0 ? 1 : 0);
                if (_chunkVertices.Count + needed > RaylibMeshCache.MaxChunkVertices)
                {
                    Flush(mesh, chunks);
                }

                // Clockwise in our space stays clockwise on screen after the mirror; Raylib's front faces are
                // counter-clockwise, so each triangle is turned around.
                _chunkIndices.Add(Map(a));
                _chunkIndices.Add(Map(c));
                _chunkIndices.Add(Map(b));
                _chunkSides.Add(side);
                _chunkPlanes.Add(plane);
            }

            Flush(mesh, chunks);
        }

        built.Grain = float.IsPositiveInfinity(grain) ? 0f : grain;
        return built;
    }

    /// <summary>The smallest of an edge's steps along the axes that is not nought.</summary>
    private static float FinestStep(Vector3 d)
    {
        var m = float.PositiveInfinity;
        foreach (var c in (ReadOnlySpan<float>)[MathF.Abs(d.X), MathF.Abs(d.Y), MathF.Abs(d.Z)])
        {
            if (c > 0f && c < m)
            {
                m = c;
            }
        }

        return m;
    }

    private ushort Map(int index)
    {
        ref var slot = ref _remap[index];
        if (slot < 0)
        {
            slot = _chunkVertices.Count;
            _chunkVertices.Add(index);
        }

        return (ushort)slot;
    }

    private void Flush(in MeshSource mesh, List<PreparedChunk> chunks)
    {
        if (_chunkIndices.Count == 0)
        {
            ResetChunk();
            return;
        }

        var n = _chunkVertices.Count;
        var rl = new RlMesh(n, _chunkIndices.Count / 3);
        rl.AllocVertices();
        rl.AllocNormals();
        rl.AllocIndices();
        var positions = mesh.Positions;
        var normals = mesh.Normals;
        var colors = mesh.Colors;
        var uvs = mesh.Uvs;
        var pos = rl.VerticesAs<Vector3>();
        var nor = rl.NormalsAs<Vector3>();
        for (var i = 0; i < n; i++)
        {
            var src = _chunkVertices[i];
            pos[i] = RaylibConvert.ToRaylib(positions[src]);
            nor[i] = normals.Length > 0 ? RaylibConvert.ToRaylib(normals[src]) : Vector3.Zero;
        }

        var idx = rl.IndicesAs<ushort>();
        for (var i = 0; i < _chunkIndices.Count; i++)
        {
            idx[i] = _chunkIndices[i];
        }

        if (normals.Length == 0)
        {
            // Without normals the light has nothing to work with: give the chunk flat ones.
            for (var t = 0; t + 2 < idx.Length; t += 3)
            {
                var fn = Vector3.Cross(pos[idx[t + 1]] - pos[idx[t]], pos[idx[t + 2]] - pos[idx[t]]);
                nor[idx[t]] += fn;
                nor[idx[t + 1]] += fn;
                nor[idx[t + 2]] += fn;
            }

            for (var i = 0; i < n; i++)
            {
                nor[i] = nor[i].LengthSquared() > 0f ? Vector3.Normalize(nor[i]) : Vector3.UnitY;
            }
        }

        if (colors.Length > 0)
        {
            rl.AllocColors();
            var col = rl.ColorsAs<Mathematics.Color32>();
            for (var i = 0; i < n; i++)
            {
                col[i] = colors[_chunkVertices[i]];
            }
        }

        if (uvs.Length > 0)
        {
            rl.AllocTexCoords();
            var uv = rl.TexCoordsAs<Vector2>();
            for (var i = 0; i < n; i++)
            {
                uv[i] = uvs[_chunkVertices[i]];
            }
        }

        var starts = new int[GpuChunk.Sides + 1];
        for (var side = 0; side < GpuChunk.Sides; side++)
        {
            var at = side == 0 ? 0 : starts[side];
            while (at < _chunkSides.Count && _chunkSides[at] == side)
            {
                at++;
            }

            starts[side + 1] = at;
        }

        chunks.Add(new PreparedChunk(rl, starts, [.. _chunkPlanes]));
        ResetChunk();
    }

    private void ResetChunk()
    {
        foreach (var v in _chunkVertices)
        {
            _remap[v] = -1;
        }

        _chunkVertices.Clear();
        _chunkIndices.Clear();
        _chunkSides.Clear();
        _chunkPlanes.Clear();
    }
}

/// <summary>What a builder reads of a mesh: its arrays, or a copy taken of them.</summary>
internal readonly ref struct MeshSource(
    string name,
    ReadOnlySpan<Vector3> positions,
    ReadOnlySpan<Vector3> normals,
    ReadOnlySpan<Mathematics.Color32> colors,
    ReadOnlySpan<Vector2> uvs,
    ReadOnlySpan<int> indices,
    IReadOnlyList<Rendering.SubMeshDescriptor> subMeshes)
{
    public string Name { get; } = name;

    public ReadOnlySpan<Vector3> Positions { get; } = positions;

    public ReadOnlySpan<Vector3> Normals { get; } = normals;

    public ReadOnlySpan<Mathematics.Color32> Colors { get; } = colors;

    public ReadOnlySpan<Vector2> Uvs { get; } = uvs;

    public int SubMeshCount => subMeshes.Count;

    private readonly ReadOnlySpan<int> _indices = indices;

    public ReadOnlySpan<int> GetIndexSpan(int subMesh)
    {
        var d = subMeshes[subMesh];
        return _indices.Slice(d.IndexStart, d.IndexCount);
    }

    /// <summary>The mesh as it stands, at the given corners (its own, or its far form's).</summary>
    public static MeshSource Of(Rendering.Mesh mesh, ReadOnlySpan<Vector3> positions) =>
        new(mesh.Name, positions, mesh.NormalSpan, mesh.ColorSpan, mesh.UvSpan, mesh.IndexSpan, mesh.SubMeshes);
}

/// <summary>A mesh's chunks built and not yet sent, by sub-mesh, with its grain.</summary>
internal sealed class BuiltMesh
{
    public List<List<PreparedChunk>> SubMeshes { get; } = [];

    public float Grain { get; set; }

    /// <summary>Frees the arrays of chunks that will never be sent.</summary>
    public void Free()
    {
        foreach (var list in SubMeshes)
        {
            foreach (var c in list)
            {
                RL.UnloadMesh(c.Mesh);
            }
        }

        SubMeshes.Clear();
    }
}

/// <summary>One chunk's arrays (in Raylib's memory), its sides' starts and its triangles' planes.</summary>
internal sealed record PreparedChunk(RlMesh Mesh, int[] Starts, float[] Planes);

/// <summary>
/// A copy of a changed mesh built into chunks on a worker. The copy is the preparation's own, so the game may
/// change the mesh again once it is taken: the worker takes it while the frame is drawn, and the drawing
/// thread takes it itself at the frame's end if the worker has not begun (see <see cref="EnsureCopied"/>).
/// </summary>
internal sealed class Preparation
{
    private readonly Task<BuiltMesh> _task;
    private readonly ManualResetEventSlim _copied = new(false);
    private Rendering.Mesh? _mesh;
    private int _copyTaken;
    private string _name = "";
    private Pooled<System.Numerics.Vector3> _positions;
    private Pooled<System.Numerics.Vector3> _normals;
    private Pooled<Mathematics.Color32> _colors;
    private Pooled<System.Numerics.Vector2> _uvs;
    private Pooled<int> _indices;
    private Rendering.SubMeshDescriptor[] _subMeshes = [];

    private Preparation(Rendering.Mesh mesh, int frame)
    {
        _mesh = mesh;
        Version = mesh.Version;
        Frame = frame;
        _task = Task.Run(CopyAndBuild);
    }

    /// <summary>The mesh version that was copied.</summary>
    public int Version { get; }

    /// <summary>The frame the copy was taken in.</summary>
    public int Frame { get; }

    /// <summary>Starts copying and building the mesh as it stands; it must not change before <see cref="EnsureCopied"/>.</summary>
    public static Preparation Start(Rendering.Mesh mesh, int frame) => new(mesh, frame);

    /// <summary>Returns once the mesh is copied, copying it here if the worker has not begun to.</summary>
    public void EnsureCopied()
    {
        if (Interlocked.Exchange(ref _copyTaken, 1) == 0)
        {
            CopyMesh();
        }
        else
        {
            _copied.Wait();
        }
    }

    /// <summary>The built chunks, waiting for the worker if it is not done.</summary>
    public BuiltMesh Finish() => _task.GetAwaiter().GetResult();

    private BuiltMesh CopyAndBuild()
    {
        EnsureCopied();
        var builder = Builders.TryTake(out var b) ? b : new ChunkBuilder();
        try
        {
            return builder.Build(new MeshSource(_name, _positions.Span, _normals.Span, _colors.Span, _uvs.Span, _indices.Span, _subMeshes), dropFlat: false);
        }
        finally
        {
            Builders.Add(builder);
            _positions.Return();
            _normals.Return();
            _colors.Return();
            _uvs.Return();
            _indices.Return();
        }
    }

    private void CopyMesh()
    {
        // The copies go into pooled arrays: a carved part is copied every few frames, and fresh arrays of its
        // size come from the large object heap, zeroed and first touched as they are filled.
        var mesh = _mesh!;
        try
        {
            _name = mesh.Name;
            _positions = Copy(mesh.VertexSpan);
            _normals = Copy(mesh.NormalSpan);
            _colors = Copy(mesh.ColorSpan);
            _uvs = Copy(mesh.UvSpan);
            _indices = Copy(mesh.IndexSpan);
            _subMeshes = [.. mesh.SubMeshes];
        }
        finally
        {
            _mesh = null;
            _copied.Set();
        }
    }

    private static Pooled<T> Copy<T>(ReadOnlySpan<T> source)
    {
        var array = source.Length == 0 ? [] : System.Buffers.ArrayPool<T>.Shared.Rent(source.Length);
        source.CopyTo(array);
        return new Pooled<T>(array, source.Length);
    }

    /// <summary>A copy in a pooled array, given back once the chunks are built.</summary>
    private readonly record struct Pooled<T>(T[] Array, int Length)
    {
        public ReadOnlySpan<T> Span => Array.AsSpan(0, Length);

        public void Return()
        {
            if (Array is { Length: > 0 })
            {
                System.Buffers.ArrayPool<T>.Shared.Return(Array);
            }
        }
    }

    // Builders keep their large scratch arrays between meshes; one per worker at a time.
    private static readonly System.Collections.Concurrent.ConcurrentBag<ChunkBuilder> Builders = [];
}
