using System.Numerics;
using Engine.Core;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Engine.Physics;

/// <summary>
/// Collision data cooked from a triangle mesh: neighbour information for a triangle mesh, or the distinct
/// points of a convex hull. Immutable and safe to build on a worker thread, so the expensive part of
/// giving a mesh to a collider can leave the main thread.
/// </summary>
public sealed class PhysicsMeshData
{
    private readonly Vector3[] _vertices;
    private readonly int[] _indices;

    private PhysicsMeshData(Vector3[] vertices, int[] indices, bool convex, TriangleMesh? mesh, Vector3[] hullPoints, Mathematics.Bounds bounds)
    {
        _vertices = vertices;
        _indices = indices;
        IsConvex = convex;
        Mesh = mesh;
        HullPoints = hullPoints;
        Bounds = bounds;
    }

    public static PhysicsMeshData Empty { get; } = new([], [], false, null, [], default);

    public bool IsConvex { get; }

    public int VertexCount => _vertices.Length;

    public int TriangleCount => _indices.Length / 3;

    public bool IsEmpty => Mesh is null && HullPoints.Length == 0;

    /// <summary>Local box around the vertices.</summary>
    public Mathematics.Bounds Bounds { get; }

    internal TriangleMesh? Mesh { get; }

    internal Vector3[] HullPoints { get; }

    /// <summary>
    /// Cooks a mesh. Bad input (index count not a multiple of three, an index out of range, non-finite
    /// vertices) is logged and gives empty data; degenerate triangles are skipped.
    /// </summary>
    public static PhysicsMeshData Bake(ReadOnlySpan<Vector3> vertices, ReadOnlySpan<int> indices, bool convex)
    {
        if (vertices.Length == 0)
        {
            return Empty;
        }

        foreach (var v in vertices)
        {
            if (!float.IsFinite(v.X) || !float.IsFinite(v.Y) || !float.IsFinite(v.Z))
            {
                Log.Error("A collision mesh has a non-finite vertex; it is left empty.");
                return Empty;
            }
        }

        var min = vertices[0];
        var max = vertices[0];
        foreach (var v in vertices)
        {
            min = Vector3.Min(min, v);
            max = Vector3.Max(max, v);
        }

        var bounds = Mathematics.Bounds.FromMinMax(min, max);
        var vertexCopy = vertices.ToArray();
        if (convex)
        {
            var distinct = new HashSet<Vector3>(vertexCopy).ToArray();
            return new PhysicsMeshData(vertexCopy, indices.ToArray(), true, null, distinct, bounds);
        }

        if (indices.Length % 3 != 0)
        {
            Log.Error($"A collision mesh has {indices.Length} indices, not a multiple of three; it is left empty.");
            return Empty;
        }

        foreach (var i in indices)
        {
            if ((uint)i >= (uint)vertices.Length)
            {
                Log.Error($"A collision mesh index {i} is outside its {vertices.Length} vertices; it is left empty.");
                return Empty;
            }
        }

        if (indices.Length == 0)
        {
            return Empty;
        }

        var indexCopy = indices.ToArray();
        var mesh = BuildMesh(vertexCopy, indexCopy, Vector3.One);
        return new PhysicsMeshData(vertexCopy, indexCopy, false, mesh, [], bounds);
    }

    /// <summary>The triangle mesh at a scale; the cooked one when the scale is one.</summary>
    internal TriangleMesh? MeshAtScale(Vector3 scale) =>
        Mesh is null || Vector3.DistanceSquared(scale, Vector3.One) < 1e-10f ? Mesh : BuildMesh(_vertices, _indices, scale);

    internal PhysicsMeshData WithConvex(bool convex) =>
        convex == IsConvex || _vertices.Length == 0 ? this : Bake(_vertices, _indices, convex);

    private static TriangleMesh? BuildMesh(Vector3[] vertices, int[] indices, Vector3 scale)
    {
        var scaled = new JVector[vertices.Length];
        for (var i = 0; i < vertices.Length; i++)
        {
            scaled[i] = vertices[i] * scale;
        }

        var mesh = new TriangleMesh(scaled, indices, ignoreDegenerated: true);
        return mesh.Indices.Length == 0 ? null : mesh;
    }
}
