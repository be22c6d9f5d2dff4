using System.Numerics;
using System.Runtime.CompilerServices;
using VoxelEngine.Jobs;

namespace VoxelEngine;

/// <summary>
/// A mesher's output: positions, optional normals, float colours (byte / 255, alpha 1) and 32-bit
/// indices of one triangle-list sub-mesh covering every index. The buffers grow and are kept, so a
/// data object reused for every rebuild stops allocating once it has seen its largest mesh.
/// </summary>
public sealed class VoxelMeshData
{
    private const int InitialVertexCapacity = 1024;

    private Vector3[] _positions = [];
    private Vector3[] _normals = [];
    private Vector4[] _colors = [];
    private uint[] _indices = [];

    public int VertexCount { get; private set; }

    public int IndexCount { get; private set; }

    public bool HasNormals { get; private set; }

    /// <summary>Always one: index start 0, all indices, triangles.</summary>
    public int SubMeshCount => 1;

    public ReadOnlySpan<Vector3> Positions => _positions.AsSpan(0, VertexCount);

    /// <summary>One per vertex when <see cref="HasNormals"/>, otherwise empty.</summary>
    public ReadOnlySpan<Vector3> Normals => HasNormals ? _normals.AsSpan(0, VertexCount) : [];

    public ReadOnlySpan<Vector4> Colors => _colors.AsSpan(0, VertexCount);

    public ReadOnlySpan<uint> Indices => _indices.AsSpan(0, IndexCount);

    internal Vector3[] PositionBuffer => _positions;

    internal Vector3[] NormalBuffer => _normals;

    internal Vector4[] ColorBuffer => _colors;

    internal uint[] IndexBuffer => _indices;

    /// <summary>The meshers' bit views of the grid, kept with the output so rebuilds reuse them.</summary>
    internal VoxelBitColumns Bits { get; } = new();

    /// <summary>Empties the data for a new mesh, keeping the buffers.</summary>
    public void Clear(bool withNormals)
    {
        VertexCount = 0;
        IndexCount = 0;
        HasNormals = withNormals;
        if (withNormals && _normals.Length != _positions.Length)
        {
            Array.Resize(ref _normals, _positions.Length);
        }
    }

    /// <summary>
    /// Makes room for <paramref name="count"/> more vertices and returns the first one's index. One
    /// vertex more is always kept spare, so a writer may store a vertex as four floats.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal int AddVertices(int count)
    {
        int start = VertexCount;
        if (start + count >= _positions.Length)
        {
            GrowVertices(start + count + 1);
        }

        VertexCount = start + count;
        return start;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal int AddIndices(int count)
    {
        int start = IndexCount;
        if (start + count > _indices.Length)
        {
            Array.Resize(ref _indices, Math.Max(start + count, Math.Max(InitialVertexCapacity * 3 / 2, _indices.Length * 2)));
        }

        IndexCount = start + count;
        return start;
    }

    private void GrowVertices(int needed)
    {
        int capacity = Math.Max(needed, Math.Max(InitialVertexCapacity, _positions.Length * 2));
        Array.Resize(ref _positions, capacity);
        Array.Resize(ref _colors, capacity);
        if (HasNormals)
        {
            Array.Resize(ref _normals, capacity);
        }
    }
}
