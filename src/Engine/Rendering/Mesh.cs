/*
 * Keeps a mesh's geometry in growable arrays, each paired with a live count, so an array may be
 * longer than the data it holds. Setters copy the caller's data in, check it against the vertex
 * count and move Version, which makes the order matter: vertices first, then normals, colours, UVs
 * and indices. Sub-meshes are back-to-back ranges of one index array, so resizing one range shifts
 * the ones after it. The bounding box is worked out on the first read after a change that marked
 * it stale, not in the setters themselves.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;
using Engine.Mathematics;

namespace Engine.Rendering;

/// <summary>
/// Triangles with per-vertex positions, normals, colours and UVs and 32-bit indices split into
/// sub-meshes. Every change moves <see cref="Version"/>, which is how the backend knows to upload
/// again. The GPU copy goes away when the mesh is disposed or collected.
/// </summary>
public sealed class Mesh : IDisposable
{
    /// <summary>
    /// Holds at least one entry. The ranges follow each other in list order without gaps and end at
    /// _indexCount; SetIndices and SubMeshCount both rely on this when they move or cut index data.
    /// </summary>
    private readonly List<SubMeshDescriptor> _subMeshes = [new(0, 0)];
    /// <summary>
    /// Only the first _vertexCount slots are live; what lies behind them is left over from earlier,
    /// larger contents. The other arrays and their counts work the same way.
    /// </summary>
    private Vector3[] _vertices = [];
    private Vector3[] _normals = [];
    private Color32[] _colors = [];
    private Vector2[] _uvs = [];
    private int[] _indices = [];
    private int _vertexCount;
    /// <summary>
    /// Either matches _vertexCount or the normals are treated as missing. Colours and UVs follow
    /// the same rule with their own counts.
    /// </summary>
    private int _normalCount;
    private int _colorCount;
    private int _uvCount;
    private int _indexCount;
    private Bounds _bounds;
    private bool _boundsDirty;

    public Mesh(string name = "Mesh") => Name = name;

    public string Name { get; set; }

    /// <summary>Moves on every change of the mesh's data.</summary>
    public int Version { get; private set; }

    /// <summary>A hint that the mesh changes often; the backend keeps its buffers ready for updates.</summary>
    public bool IsDynamic { get; private set; }

    public bool IsDisposed { get; private set; }

    public int VertexCount => _vertexCount;

    public int SubMeshCount
    {
        get => _subMeshes.Count;
        set
        {
            // A mesh keeps one sub-mesh or more, so zero and negative counts are refused.
            ArgumentOutOfRangeException.ThrowIfNegativeOrZero(value);
            while (_subMeshes.Count > value)
            {
                // Cutting from the end means no remaining range has to shift, because the last
                // sub-mesh's indices are also the last in the array.
                var last = _subMeshes[^1];
                RemoveIndexRange(last.IndexStart, last.IndexCount);
                _subMeshes.RemoveAt(_subMeshes.Count - 1);
            }

            while (_subMeshes.Count < value)
            {
                // A new sub-mesh starts empty at the end of the index data, which keeps the ranges
                // in order for a later SetIndices.
                _subMeshes.Add(new SubMeshDescriptor(_indexCount, 0));
            }

            Changed();
        }
    }

    /// <summary>The box around the vertices; kept up to date unless set by hand.</summary>
    public Bounds Bounds
    {
        get
        {
            if (_boundsDirty)
            {
                RecalculateBounds();
            }

            return _bounds;
        }

        // A box set by hand lasts until SetVertices, SetIndices, Optimize, Clear or
        // RecalculateBounds replaces it or marks it stale. Setting it does not move Version.
        set
        {
            _bounds = value;
            _boundsDirty = false;
        }
    }

    /// <summary>
    /// A view of the live array, not a copy. A later SetVertices may overwrite the data under it or
    /// switch to a larger array, so don't hold on to it across changes.
    /// </summary>
    public ReadOnlySpan<Vector3> VertexSpan => _vertices.AsSpan(0, _vertexCount);

    /// <summary>Empty when the mesh has no normals, else one per vertex.</summary>
    public ReadOnlySpan<Vector3> NormalSpan => _normalCount == _vertexCount ? _normals.AsSpan(0, _normalCount) : [];

    public ReadOnlySpan<Color32> ColorSpan => _colorCount == _vertexCount ? _colors.AsSpan(0, _colorCount) : [];

    public ReadOnlySpan<Vector2> UvSpan => _uvCount == _vertexCount ? _uvs.AsSpan(0, _uvCount) : [];

    /// <summary>Every sub-mesh's indices, one after the other.</summary>
    public ReadOnlySpan<int> IndexSpan => _indices.AsSpan(0, _indexCount);

    /// <summary>
    /// The getter makes a new array on each read, so editing an element of the result leaves the
    /// mesh as it was; assign the array back to apply it. Read once before a loop. Normals, Colors,
    /// Uv and Triangles behave the same.
    /// </summary>
    public Vector3[] Vertices
    {
        get => VertexSpan.ToArray();
        set => SetVertices(value);
    }

    public Vector3[] Normals
    {
        get => NormalSpan.ToArray();
        set => SetNormals(value);
    }

    public Color32[] Colors
    {
        get => ColorSpan.ToArray();
        set => SetColors(value);
    }

    public Vector2[] Uv
    {
        get => UvSpan.ToArray();
        set => SetUVs(0, value);
    }

    /// <summary>The indices of all sub-meshes; setting makes a single sub-mesh.</summary>
    public int[] Triangles
    {
        get => IndexSpan.ToArray();
        set
        {
            // Dropping the other sub-meshes first leaves sub-mesh 0 as the whole index array,
            // which SetIndices then replaces. Version moves once for each of the two steps.
            SubMeshCount = 1;
            SetIndices(value, 0);
        }
    }

    public SubMeshDescriptor GetSubMesh(int index) => _subMeshes[index];

    /// <summary>Each sub-mesh's range of <see cref="IndexSpan"/>.</summary>
    public IReadOnlyList<SubMeshDescriptor> SubMeshes => _subMeshes;

    /// <summary>
    /// A null array becomes an empty span here, so it empties the vertices instead of throwing.
    /// </summary>
    public void SetVertices(Vector3[] vertices) => SetVertices(vertices.AsSpan());

    /// <summary>
    /// The span looks straight into the list's storage, which spares a temporary array; the data is
    /// copied into the mesh before the call returns.
    /// </summary>
    public void SetVertices(List<Vector3> vertices) => SetVertices(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(vertices));

    public void SetVertices(List<Vector3> vertices, int start, int length) => SetVertices(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(vertices).Slice(start, length));

    /// <summary>
    /// The priority settles calls that fit several overloads, such as one passing an array or a
    /// collection expression, in favour of the span version.
    /// </summary>
    [OverloadResolutionPriority(1)]
    public void SetVertices(ReadOnlySpan<Vector3> vertices)
    {
        ThrowIfDisposed();
        // Normals, colours and UVs are left alone. If the vertex count changes from 4 to 6, four
        // stored normals no longer match and NormalSpan reads as empty until six are set.
        Copy(vertices, ref _vertices, ref _vertexCount);
        _boundsDirty = true;
        Changed();
    }

    public void SetNormals(Vector3[] normals) => SetNormals(normals.AsSpan());

    public void SetNormals(List<Vector3> normals) => SetNormals(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(normals));

    [OverloadResolutionPriority(1)]
    public void SetNormals(ReadOnlySpan<Vector3> normals)
    {
        ThrowIfDisposed();
        // Zero normals pass the check as well, which is how a caller removes them.
        RequireVertexLength(normals.Length, "normals");
        Copy(normals, ref _normals, ref _normalCount);
        Changed();
    }

    public void SetColors(Color32[] colors) => SetColors(colors.AsSpan());

    public void SetColors(List<Color32> colors) => SetColors(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(colors));

    [OverloadResolutionPriority(1)]
    public void SetColors(ReadOnlySpan<Color32> colors)
    {
        ThrowIfDisposed();
        RequireVertexLength(colors.Length, "colours");
        Copy(colors, ref _colors, ref _colorCount);
        Changed();
    }

    public void SetUVs(int channel, Vector2[] uvs) => SetUVs(channel, uvs.AsSpan());

    public void SetUVs(int channel, List<Vector2> uvs) => SetUVs(channel, System.Runtime.InteropServices.CollectionsMarshal.AsSpan(uvs));

    /// <summary>Only channel 0 is drawn; the others are refused rather than silently dropped.</summary>
    [OverloadResolutionPriority(1)]
    public void SetUVs(int channel, ReadOnlySpan<Vector2> uvs)
    {
        ThrowIfDisposed();
        if (channel != 0)
        {
            throw new ArgumentOutOfRangeException(nameof(channel), "Only UV channel 0 is supported.");
        }

        RequireVertexLength(uvs.Length, "UVs");
        Copy(uvs, ref _uvs, ref _uvCount);
        Changed();
    }

    public void SetIndices(int[] indices, int subMesh = 0) => SetIndices(indices.AsSpan(), subMesh);

    public void SetIndices(List<int> indices, int subMesh = 0) => SetIndices(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(indices), subMesh);

    public void SetTriangles(int[] indices, int subMesh = 0) => SetIndices(indices.AsSpan(), subMesh);

    public void SetTriangles(List<int> indices, int subMesh = 0) => SetIndices(indices, subMesh);

    /// <summary>
    /// Replaces one sub-mesh's triangles (three indices each). Indices must name existing vertices:
    /// a bad index would read past the vertex buffer on the GPU, so it is refused here.
    /// </summary>
    [OverloadResolutionPriority(1)]
    public void SetIndices(ReadOnlySpan<int> indices, int subMesh = 0)
    {
        ThrowIfDisposed();
        // The cast to uint turns a negative index into a huge one, so a single comparison covers
        // both ends of the range.
        if ((uint)subMesh >= (uint)_subMeshes.Count)
        {
            throw new ArgumentOutOfRangeException(nameof(subMesh), $"The mesh has {_subMeshes.Count} sub-meshes; raise SubMeshCount first.");
        }

        if (indices.Length % 3 != 0)
        {
            throw new ArgumentException($"Triangle indices come in threes; got {indices.Length}.", nameof(indices));
        }

        // The fast scan settles the usual case in one pass. Only when it finds a bad value does
        // the slower loop run, to name the first offender in the message. An index of -1 reads as
        // 4294967295 and so fails the same test. The checks come before any write, so refused
        // indices leave the mesh unchanged.
        if (indices.Length > 0 && MaxUnsigned(indices) >= (uint)_vertexCount)
        {
            foreach (var i in indices)
            {
                if ((uint)i >= (uint)_vertexCount)
                {
                    throw new ArgumentException($"Index {i} is outside the {_vertexCount} vertices of {Name}.", nameof(indices));
                }
            }
        }

        var old = _subMeshes[subMesh];
        var delta = indices.Length - old.IndexCount;
        var newCount = _indexCount + delta;
        if (newCount > _indices.Length)
        {
            // At least doubling keeps repeated small additions from copying the array each time:
            // with room for 6 and 9 needed, it grows to 12.
            Array.Resize(ref _indices, Math.Max(newCount, _indices.Length * 2));
        }

        // The indices of later sub-meshes have to move before the new ones are written, or a
        // longer range would overwrite them. With ranges of 6 and 3, giving the first one 12 makes
        // delta 6, and the 3 tail indices move from 6 to 12. Array.Copy copes with the overlap.
        var tailStart = old.IndexStart + old.IndexCount;
        var tailLength = _indexCount - tailStart;
        if (delta != 0 && tailLength > 0)
        {
            Array.Copy(_indices, tailStart, _indices, tailStart + delta, tailLength);
        }

        indices.CopyTo(_indices.AsSpan(old.IndexStart));
        _indexCount = newCount;
        _subMeshes[subMesh] = old with { IndexCount = indices.Length };
        // Later ranges keep their lengths but start delta further on, or further back when delta
        // is negative.
        for (var s = subMesh + 1; s < _subMeshes.Count; s++)
        {
            _subMeshes[s] = _subMeshes[s] with { IndexStart = _subMeshes[s].IndexStart + delta };
        }

        _boundsDirty = true;
        Changed();
    }

    public int[] GetIndices(int subMesh = 0)
    {
        var d = _subMeshes[subMesh];
        return _indices.AsSpan(d.IndexStart, d.IndexCount).ToArray();
    }

    public void GetIndices(List<int> into, int subMesh = 0)
    {
        var d = _subMeshes[subMesh];
        into.Clear();
        into.AddRange(_indices.AsSpan(d.IndexStart, d.IndexCount));
    }

    /// <summary>
    /// The indices count from the start of the whole vertex array, not from the sub-mesh. The span
    /// views live storage, so finish with it before changing the mesh.
    /// </summary>
    public ReadOnlySpan<int> GetIndexSpan(int subMesh)
    {
        var d = _subMeshes[subMesh];
        return _indices.AsSpan(d.IndexStart, d.IndexCount);
    }

    public void GetVertices(List<Vector3> into)
    {
        into.Clear();
        into.AddRange(VertexSpan);
    }

    public void GetColors(List<Color32> into)
    {
        into.Clear();
        into.AddRange(ColorSpan);
    }

    /// <summary>Area-weighted face normals summed at each vertex; unshared vertices give flat faces.</summary>
    public void RecalculateNormals()
    {
        ThrowIfDisposed();
        if (_normals.Length < _vertexCount)
        {
            _normals = new Vector3[_vertexCount];
        }

        var normals = _normals.AsSpan(0, _vertexCount);
        // The loop below adds to what is there, so normals from an earlier call must go first.
        normals.Clear();
        var v = VertexSpan;
        var idx = IndexSpan;
        for (var t = 0; t + 2 < idx.Length; t += 3)
        {
            int a = idx[t], b = idx[t + 1], c = idx[t + 2];
            // Clockwise seen from the front in a left-handed space, so (b - a) × (c - a) points outward.
            var n = Vector3.Cross(v[b] - v[a], v[c] - v[a]);
            // The cross product is twice as long as the triangle's area, so adding it unscaled
            // gives larger faces more say. For a (0,0,0), b (0,1,0) and c (1,0,0) it is (0,0,-1).
            normals[a] += n;
            normals[b] += n;
            normals[c] += n;
        }

        for (var i = 0; i < normals.Length; i++)
        {
            // A vertex that no triangle uses still has a zero sum, which has no direction; a plain
            // Vector3.Normalize would turn it into NaN.
            normals[i] = MathX.SafeNormalize(normals[i]);
        }

        _normalCount = _vertexCount;
        Changed();
    }

    public void RecalculateBounds()
    {
        var v = VertexSpan;
        if (v.Length == 0)
        {
            _bounds = default;
        }
        else
        {
            // Starting from a real vertex keeps the origin out of the box when the mesh lies away
            // from it.
            var min = v[0];
            var max = v[0];
            foreach (var p in v)
            {
                min = Vector3.Min(min, p);
                max = Vector3.Max(max, p);
            }

            _bounds = Bounds.FromMinMax(min, max);
        }

        _boundsDirty = false;
    }

    /// <summary>
    /// Puts the vertices in the order the triangles first use them and drops the ones no triangle uses,
    /// so the GPU reads the vertex buffer front to back.
    /// </summary>
    public void Optimize()
    {
        ThrowIfDisposed();
        var n = _vertexCount;
        // Maps old vertex numbers to new ones, with -1 for not used yet. For 4 vertices and
        // indices 2, 0, 3 it ends as 1, -1, 0, 2: the indices become 0, 1, 2, vertex 1 is dropped
        // and next is 3.
        var remap = new int[n];
        Array.Fill(remap, -1);
        var next = 0;
        var idx = _indices.AsSpan(0, _indexCount);
        for (var i = 0; i < idx.Length; i++)
        {
            ref var slot = ref remap[idx[i]];
            if (slot < 0)
            {
                slot = next++;
            }

            idx[i] = slot;
        }

        Reorder(ref _vertices, n, remap, next);
        // An attribute moves with the vertices only if it had one value per old vertex; otherwise
        // remap would not fit its data.
        if (_normalCount == n)
        {
            Reorder(ref _normals, n, remap, next);
            _normalCount = next;
        }

        if (_colorCount == n)
        {
            Reorder(ref _colors, n, remap, next);
            _colorCount = next;
        }

        if (_uvCount == n)
        {
            Reorder(ref _uvs, n, remap, next);
            _uvCount = next;
        }

        _vertexCount = next;
        // A dropped vertex may have been the one that set the edge of the box.
        _boundsDirty = true;
        Changed();
    }

    public void MarkDynamic() => IsDynamic = true;

    /// <summary>Empties the mesh: vertices, attributes, indices; one empty sub-mesh remains.</summary>
    public void Clear()
    {
        ThrowIfDisposed();
        // Only the counts go to zero. The arrays stay allocated, so refilling a mesh of similar
        // size needs no new memory.
        _vertexCount = _normalCount = _colorCount = _uvCount = _indexCount = 0;
        _subMeshes.Clear();
        _subMeshes.Add(new SubMeshDescriptor(0, 0));
        _bounds = default;
        _boundsDirty = false;
        Changed();
    }

    public void Dispose()
    {
        if (IsDisposed)
        {
            return;
        }

        IsDisposed = true;
        // Moving Version lets code that watches it notice the disposal. The arrays are kept, so
        // reading still works, while setters that call ThrowIfDisposed now throw.
        Version++;
    }

    public override string ToString() => $"{Name} ({_vertexCount} vertices, {_indexCount / 3} triangles)";

    /// <summary>The largest of the values read as unsigned, so a negative one counts as huge; eight at a time where the processor can.</summary>
    private static uint MaxUnsigned(ReadOnlySpan<int> values)
    {
        var u = MemoryMarshal.Cast<int, uint>(values);
        // An empty span gives 0, the same as a lone index 0, which is why SetIndices tests the
        // length itself.
        var max = 0u;
        var i = 0;
        if (Vector256.IsHardwareAccelerated && u.Length >= Vector256<uint>.Count)
        {
            var acc = Vector256<uint>.Zero;
            ref var first = ref MemoryMarshal.GetReference(u);
            // Stops when less than a full vector is left. Of 20 values, two vectors take 16 and
            // the plain loop below takes the last 4.
            for (; i <= u.Length - Vector256<uint>.Count; i += Vector256<uint>.Count)
            {
                acc = Vector256.Max(acc, Vector256.LoadUnsafe(ref first, (nuint)i));
            }

            for (var k = 0; k < Vector256<uint>.Count; k++)
            {
                max = Math.Max(max, acc[k]);
            }
        }

        for (; i < u.Length; i++)
        {
            max = Math.Max(max, u[i]);
        }

        return max;
    }

    private static void Copy<T>(ReadOnlySpan<T> source, ref T[] target, ref int count)
    {
        // The array never shrinks here. One of 1000 asked to hold 1001 becomes 1500, while one
        // asked to hold 2000 becomes exactly 2000. Old contents need no copying because the source
        // replaces them.
        if (target.Length < source.Length)
        {
            // A dynamic mesh rewritten after every carve grows a little each time: room to spare keeps it
            // from taking a new large array (and the collection that follows) at every rebuild.
            target = new T[Math.Max(source.Length, target.Length + (target.Length / 2))];
        }

        source.CopyTo(target);
        count = source.Length;
    }

    private static void Reorder<T>(ref T[] data, int count, int[] remap, int newCount)
    {
        // A separate array is needed because writing in place could overwrite an element that has
        // not been read yet.
        var result = new T[Math.Max(newCount, 1)];
        for (var i = 0; i < count; i++)
        {
            if (remap[i] >= 0)
            {
                result[remap[i]] = data[i];
            }
        }

        data = result;
    }

    /// <summary>
    /// Closes the gap in the index data only. Sub-mesh starts are not adjusted, so the caller must
    /// remove the last range or shift the later ones itself.
    /// </summary>
    private void RemoveIndexRange(int start, int count)
    {
        Array.Copy(_indices, start + count, _indices, start, _indexCount - start - count);
        _indexCount -= count;
    }

    private void RequireVertexLength(int length, string what)
    {
        // Zero means the attribute is absent and fits any mesh; otherwise there must be one value
        // per vertex. This is why vertices have to be set before their attributes.
        if (length != 0 && length != _vertexCount)
        {
            throw new ArgumentException($"{Name}: {length} {what} for {_vertexCount} vertices; set the vertices first.");
        }
    }

    private void Changed() => Version++;

    private void ThrowIfDisposed() => ObjectDisposedException.ThrowIf(IsDisposed, this);
}
