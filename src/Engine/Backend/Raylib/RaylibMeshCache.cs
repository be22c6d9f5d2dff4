using System.Numerics;
using System.Runtime.CompilerServices;
using Engine.Core;
using RL = Raylib_cs.Raylib;
using RlMesh = Raylib_cs.Mesh;

namespace Engine.Backend.Raylib;

/// <summary>
/// GPU copies of the engine's meshes, uploaded again when a mesh's version moves. Raylib meshes index
/// with 16 bits, so each sub-mesh is cut into chunks of at most 65535 vertices. Copies of meshes that
/// were disposed or collected are released by a sweep on the GL thread.
/// </summary>
/// <remarks>
/// A software renderer shades every vertex and sets up every triangle sent to it, also those it then culls
/// as facing away. Voxel faces are flat and face along an axis, so each chunk keeps its triangles grouped by
/// the axis and side they face, ordered by the plane they lie in: the faces of one side that look at a
/// camera are then one run of each group, found by a binary search, and only those runs are drawn.
/// <para>
/// A mesh made only of such faces also has far forms: its corners snapped to a grid two, four or eight times
/// its finest step, the faces that shrink to nothing left out. Snapping keeps faces on their axes and shared
/// corners shared, so the surface stays closed; drawn where a cell of that grid covers at most a pixel, the
/// corners move by half a pixel or less, and a far monster costs a fraction of its triangles.
/// </para>
/// </remarks>
internal sealed unsafe class RaylibMeshCache : IDisposable
{
    public const int MaxChunkVertices = 65535;

    private readonly ConditionalWeakTable<Rendering.Mesh, Entry> _byMesh = [];
    private readonly List<Entry> _entries = [];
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
    private Vector3[] _snapped = [];

    public int UploadedMeshCount => _entries.Count;

    /// <summary>Sub-mesh chunks sent to the GPU since this was last set to nought.</summary>
    public int Uploads { get; set; }

    /// <summary>Time spent sorting and sending meshes since <see cref="Uploads"/> was last set to nought.</summary>
    public double UploadMs { get; set; }

    public int ChunkCount => _entries.Sum(e => e.Chunks.Sum(c => c.Count));

    /// <summary>Coarsest far form: a grid eight times the mesh's finest step.</summary>
    public const int MaxFarLevel = 3;

    /// <summary>
    /// The finest step between the corners of a mesh made only of faces along the axes, in its own units, or
    /// nought where it has other faces (it then has no far forms) or has not been uploaded. Known once
    /// <see cref="Get"/> has uploaded the mesh, and kept as the mesh changes: a carved voxel mesh keeps its step.
    /// </summary>
    public float GrainOf(Rendering.Mesh mesh) => _byMesh.TryGetValue(mesh, out var e) ? e.Grain : 0f;

    /// <summary>The chunks of one sub-mesh's far form <paramref name="level"/> (1 to <see cref="MaxFarLevel"/>).</summary>
    public IReadOnlyList<GpuChunk> GetFar(Rendering.Mesh mesh, int subMesh, int level)
    {
        // A mesh drawn only far away is not sent in full each time it changes: its far form is made from it
        // directly, with the grain it had when it was last sent.
        var entry = _byMesh.TryGetValue(mesh, out var e) ? e : null;
        if (entry is null || entry.Grain <= 0f)
        {
            return Get(mesh, subMesh);
        }

        var far = entry.Far[level - 1] ??= new Entry(mesh);
        if (far.Version != mesh.Version)
        {
            far.Release();
            var cell = entry.Grain * (1 << level);
            var source = mesh.VertexSpan;
            if (_snapped.Length < source.Length)
            {
                _snapped = new Vector3[source.Length];
            }

            for (var i = 0; i < source.Length; i++)
            {
                var v = source[i];
                _snapped[i] = new Vector3(Snap(v.X, cell), Snap(v.Y, cell), Snap(v.Z, cell));
            }

            var start = System.Diagnostics.Stopwatch.GetTimestamp();
            var grain = Upload(mesh, far, _snapped.AsSpan(0, source.Length), dropFlat: true);
            UploadMs += System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            far.Version = mesh.Version;
            if (grain <= 0f)
            {
                // It has faces off the axes since it was last sent in full: no far forms for it.
                far.Release();
                far.Version = int.MinValue;
                entry.Grain = 0f;
                return Get(mesh, subMesh);
            }
        }

        return subMesh < far.Chunks.Count ? far.Chunks[subMesh] : [];
    }

    private static float Snap(float v, float cell) => MathF.Floor((v / cell) + 0.5f) * cell;

    /// <summary>The chunks of one sub-mesh, uploaded or refreshed as needed.</summary>
    public IReadOnlyList<GpuChunk> Get(Rendering.Mesh mesh, int subMesh)
    {
        if (!_byMesh.TryGetValue(mesh, out var entry))
        {
            entry = new Entry(mesh);
            _byMesh.Add(mesh, entry);
            _entries.Add(entry);
        }

        if (entry.Version != mesh.Version)
        {
            var start = System.Diagnostics.Stopwatch.GetTimestamp();
            entry.Release();
            entry.Grain = Upload(mesh, entry, mesh.VertexSpan, dropFlat: false);
            UploadMs += System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            entry.Version = mesh.Version;
        }

        return subMesh < entry.Chunks.Count ? entry.Chunks[subMesh] : [];
    }

    /// <summary>Releases the GPU copies of meshes that are disposed or gone.</summary>
    public void Sweep()
    {
        for (var i = _entries.Count - 1; i >= 0; i--)
        {
            var e = _entries[i];
            if (!e.Owner.TryGetTarget(out var mesh) || mesh.IsDisposed)
            {
                e.Release();
                if (mesh is not null)
                {
                    _byMesh.Remove(mesh);
                }

                _entries.RemoveAt(i);
            }
        }
    }

    public void Dispose()
    {
        foreach (var e in _entries)
        {
            e.Release();
        }

        _entries.Clear();
        _byMesh.Clear();
    }

    /// <summary>Uploads the mesh's sub-meshes at the given corners; returns the grain (see <see cref="GrainOf"/>).</summary>
    private float Upload(Rendering.Mesh mesh, Entry entry, ReadOnlySpan<Vector3> positions, bool dropFlat)
    {
        var grain = float.PositiveInfinity;
        var vertexCount = mesh.VertexCount;
        if (_remap.Length < vertexCount)
        {
            _remap = new int[vertexCount];
        }

        Array.Fill(_remap, -1, 0, vertexCount);
        Span<int> counts = stackalloc int[GpuChunk.Sides + 1];
        Span<int> next = stackalloc int[GpuChunk.Sides];
        for (var s = 0; s < mesh.SubMeshCount; s++)
        {
            var chunks = new List<GpuChunk>();
            entry.Chunks.Add(chunks);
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

                var (side, plane) = Classify(pa, pb, pc);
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
                if (_chunkVertices.Count + needed > MaxChunkVertices)
                {
                    Flush(mesh, positions, chunks, entry.IsDynamic);
                }

                // Clockwise in our space stays clockwise on screen after the mirror; Raylib's front faces are
                // counter-clockwise, so each triangle is turned around.
                _chunkIndices.Add(Map(a));
                _chunkIndices.Add(Map(c));
                _chunkIndices.Add(Map(b));
                _chunkSides.Add(side);
                _chunkPlanes.Add(plane);
            }

            Flush(mesh, positions, chunks, entry.IsDynamic);
        }

        return float.IsPositiveInfinity(grain) ? 0f : grain;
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

    /// <summary>
    /// The side a triangle faces (0 +x, 1 -x, 2 +y, 3 -y, 4 +z, 5 -z, 6 none of them) and the plane it lies
    /// in. A front face winds so that (b - a) × (c - a) points at the viewer, the rule the GPU culls by.
    /// </summary>
    internal static (byte Side, float Plane) Classify(Vector3 a, Vector3 b, Vector3 c)
    {
        var n = Vector3.Cross(b - a, c - a);
        var ax = MathF.Abs(n.X);
        var ay = MathF.Abs(n.Y);
        var az = MathF.Abs(n.Z);
        const float flat = 1e-4f;
        if (ax > 0f && ay <= ax * flat && az <= ax * flat && a.X == b.X && a.X == c.X)
        {
            return (n.X > 0f ? (byte)0 : (byte)1, a.X);
        }

        if (ay > 0f && ax <= ay * flat && az <= ay * flat && a.Y == b.Y && a.Y == c.Y)
        {
            return (n.Y > 0f ? (byte)2 : (byte)3, a.Y);
        }

        if (az > 0f && ax <= az * flat && ay <= az * flat && a.Z == b.Z && a.Z == c.Z)
        {
            return (n.Z > 0f ? (byte)4 : (byte)5, a.Z);
        }

        return (GpuChunk.Other, 0f);
    }

    private void Flush(Rendering.Mesh mesh, ReadOnlySpan<Vector3> positions, List<GpuChunk> chunks, bool dynamic)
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
        var normals = mesh.NormalSpan;
        var colors = mesh.ColorSpan;
        var uvs = mesh.UvSpan;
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

        RL.UploadMesh(ref rl, dynamic);
        Uploads++;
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

        chunks.Add(new GpuChunk(rl, starts, [.. _chunkPlanes]));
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

    private sealed class Entry(Rendering.Mesh mesh)
    {
        public WeakReference<Rendering.Mesh> Owner { get; } = new(mesh);

        public int Version { get; set; } = int.MinValue;

        public bool IsDynamic { get; } = mesh.IsDynamic;

        public List<List<GpuChunk>> Chunks { get; } = [];

        public float Grain { get; set; }

        public Entry?[] Far { get; } = new Entry?[MaxFarLevel];

        public void Release()
        {
            foreach (var far in Far)
            {
                far?.Release();
                far?.Version = int.MinValue;
            }

            foreach (var list in Chunks)
            {
                foreach (var m in list)
                {
                    RL.UnloadMesh(m.Mesh);
                }
            }

            Chunks.Clear();
        }
    }
}

/// <summary>One uploaded chunk: its triangles by side (see <see cref="RaylibMeshCache"/>), each side's start, and the plane of each triangle.</summary>
internal sealed class GpuChunk(RlMesh mesh, int[] starts, float[] planes)
{
    public const int Sides = 7;
    public const byte Other = 6;

    public RlMesh Mesh { get; } = mesh;

    public int TriangleCount => Mesh.TriangleCount;

    public int VertexCount => Mesh.VertexCount;

    /// <summary>The runs of triangles that face an eye in the mesh's own space, as (first triangle, count), in order.</summary>
    public int VisibleRuns(Vector3 eye, Span<(int Start, int Count)> runs)
    {
        var n = 0;
        for (var axis = 0; axis < 3; axis++)
        {
            var e = axis == 0 ? eye.X : axis == 1 ? eye.Y : eye.Z;
            int plus = starts[2 * axis], minus = starts[(2 * axis) + 1], end = starts[(2 * axis) + 2];
            // Planes fall through each side. The plus side faces the eye below it: a tail; the minus side above it: a head.
            var from = FirstBelow(plus, minus, e, orEqual: false);
            var to = FirstBelow(minus, end, e, orEqual: true);
            Add(runs, ref n, from, to);
        }

        Add(runs, ref n, starts[Sides - 1], starts[Sides]);
        return n;
    }

    private static void Add(Span<(int Start, int Count)> runs, ref int n, int from, int to)
    {
        if (to <= from)
        {
            return;
        }

        if (n > 0 && runs[n - 1].Start + runs[n - 1].Count == from)
        {
            runs[n - 1].Count += to - from;
            return;
        }

        runs[n++] = (from, to - from);
    }

    /// <summary>The first index in [from, to) whose plane lies below the eye (or level with it), planes falling.</summary>
    private int FirstBelow(int from, int to, float eye, bool orEqual)
    {
        int lo = from, hi = to;
        while (lo < hi)
        {
            var mid = (lo + hi) >>> 1;
            var p = planes[mid];
            if (p < eye || (orEqual && p == eye))
            {
                hi = mid;
            }
            else
            {
                lo = mid + 1;
            }
        }

        return lo;
    }
}
