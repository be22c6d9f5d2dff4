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

    /// <summary>A changed mesh marked dynamic with at least this many triangles, already on the GPU, is prepared on a worker.</summary>
    public const int PreparedAsideTriangles = 2048;

    private readonly ConditionalWeakTable<Rendering.Mesh, Entry> _byMesh = [];
    private readonly List<Entry> _entries = [];
    private readonly List<Entry> _preparing = [];
    private readonly ChunkBuilder _builder = new();
    private Vector3[] _snapped = [];
    private int _frame;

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
            var grain = Commit(far, _builder.Build(MeshSource.Of(mesh, _snapped.AsSpan(0, source.Length)), dropFlat: true));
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

        if (entry.Version != mesh.Version && entry.Preparing is null)
        {
            var start = System.Diagnostics.Stopwatch.GetTimestamp();
            if (entry.Version != int.MinValue && entry.IsDynamic && mesh.IndexSpan.Length >= PreparedAsideTriangles * 3)
            {
                // A large mesh that changes while in play (a voxel part being carved) is sorted into its chunks
                // on a worker while this frame still draws it as it was; the next frame takes it (see BeginFrame).
                // A new mesh is sent at once: it would be missing from its first frame.
                entry.Preparing = Preparation.Start(mesh, _frame);
                _preparing.Add(entry);
            }
            else
            {
                entry.Release();
                entry.Grain = Commit(entry, _builder.Build(MeshSource.Of(mesh, mesh.VertexSpan), dropFlat: false));
                entry.Version = mesh.Version;
            }

            UploadMs += System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        }

        return subMesh < entry.Chunks.Count ? entry.Chunks[subMesh] : [];
    }

    /// <summary>
    /// Starts a frame: the meshes prepared aside since an earlier frame go to the GPU now, whether or not this
    /// frame draws them, so a change is always drawn exactly one frame late, never later, whatever the workers'
    /// timing, and a kept still picture never holds a mesh older than its version says.
    /// </summary>
    public void BeginFrame()
    {
        _frame++;
        if (_preparing.Count == 0)
        {
            return;
        }

        var start = System.Diagnostics.Stopwatch.GetTimestamp();
        foreach (var entry in _preparing)
        {
            var preparation = entry.Preparing!;
            entry.Preparing = null;
            var built = preparation.Finish();
            entry.Release();
            entry.Grain = Commit(entry, built);
            entry.Version = preparation.Version;
        }

        _preparing.Clear();
        UploadMs += System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalMilliseconds;
    }

    /// <summary>
    /// Ends a frame's drawing: the meshes being prepared aside are copied by now, so the game may change them
    /// again. Their copies are taken on the workers while the frame draws, not on the drawing thread.
    /// </summary>
    public void EndFrame()
    {
        foreach (var entry in _preparing)
        {
            entry.Preparing!.EnsureCopied();
        }
    }

    /// <summary>Sends built chunks to the GPU as the entry's; returns the grain.</summary>
    private float Commit(Entry entry, BuiltMesh built)
    {
        foreach (var list in built.SubMeshes)
        {
            var chunks = new List<GpuChunk>(list.Count);
            foreach (var c in list)
            {
                var rl = c.Mesh;
                RL.UploadMesh(ref rl, entry.IsDynamic);
                Uploads++;
                chunks.Add(new GpuChunk(rl, c.Starts, c.Planes));
            }

            entry.Chunks.Add(chunks);
        }

        return built.Grain;
    }

    /// <summary>Releases the GPU copies of meshes that are disposed or gone.</summary>
    public void Sweep()
    {
        for (var i = _entries.Count - 1; i >= 0; i--)
        {
            var e = _entries[i];
            if (!e.Owner.TryGetTarget(out var mesh) || mesh.IsDisposed)
            {
                if (e.Preparing is { } preparation)
                {
                    e.Preparing = null;
                    _preparing.Remove(e);
                    preparation.Finish().Free();
                }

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
        foreach (var e in _preparing)
        {
            e.Preparing!.Finish().Free();
            e.Preparing = null;
        }

        _preparing.Clear();
        foreach (var e in _entries)
        {
            e.Release();
        }

        _entries.Clear();
        _byMesh.Clear();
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

    private sealed class Entry(Rendering.Mesh mesh)
    {
        public WeakReference<Rendering.Mesh> Owner { get; } = new(mesh);

        public int Version { get; set; } = int.MinValue;

        public bool IsDynamic { get; } = mesh.IsDynamic;

        public List<List<GpuChunk>> Chunks { get; } = [];

        public float Grain { get; set; }

        public Entry?[] Far { get; } = new Entry?[MaxFarLevel];

        /// <summary>The changed mesh being built aside, drawn as it was until the next frame takes it.</summary>
        public Preparation? Preparing { get; set; }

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
