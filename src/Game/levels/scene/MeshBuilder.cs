/*
 * Gathers triangles in four lists and turns them into a mesh or collider arrays on request. Boxes
 * and cylinders are broken down into quads and triangles, and AddQuad and AddTriangle are where
 * new faces are wound, given a normal and stored. Vertices, normals and colours run in parallel,
 * one entry each per corner, and the indices point into them in threes. Corners are not shared
 * between faces, which keeps each face flat and in a single colour.
 */
using System.Numerics;
using Engine.Mathematics;
using Engine.Rendering;

namespace Halvrick.Core.Levels;

/// <summary>
/// Collects flat-shaded coloured faces for the level's generated geometry (road, walls, ramps, scenery)
/// and hands them out as a render mesh and as collider data. Faces are wound so that their front is the
/// side the given outward direction points to.
/// </summary>
public sealed class MeshBuilder
{
    private readonly List<Vector3> _vertices = [];
    private readonly List<Vector3> _normals = [];
    private readonly List<Color32> _colors = [];
    private readonly List<int> _indices = [];

    public int VertexCount => _vertices.Count;

    public bool IsEmpty => _indices.Count == 0;

    /// <summary>A four-cornered face a-b-c-d (in order round its edge), facing <paramref name="outward"/>.</summary>
    public void AddQuad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 outward, Color32 color)
    {
        // The normal comes from the first three corners and serves all four, so a slightly twisted
        // quad is still shaded as one flat face.
        var normal = Vector3.Cross(b - a, c - a);
        // Only the direction of outward matters, not its length. Corners (0,0,0), (1,0,0),
        // (1,0,1), (0,0,1) give a normal of (0,-1,0); if outward is up, swapping b and d reverses
        // the order round the edge and the normal becomes (0,1,0).
        if (Vector3.Dot(normal, outward) < 0f)
        {
            (b, d) = (d, b);
            normal = -normal;
        }

        // A face with practically no area has no direction, and normalizing a zero vector would
        // give NaN, so it gets straight up instead.
        normal = normal.LengthSquared() > 1e-12f ? Vector3.Normalize(normal) : Vector3.UnitY;
        var first = _vertices.Count;
        foreach (var v in (ReadOnlySpan<Vector3>)[a, b, c, d])
        {
            _vertices.Add(v);
            _normals.Add(normal);
            _colors.Add(color);
        }

        // Two triangles split along the a-c diagonal, numbered from the first corner just added.
        _indices.AddRange([first, first + 1, first + 2, first, first + 2, first + 3]);
    }

    public void AddTriangle(Vector3 a, Vector3 b, Vector3 c, Vector3 outward, Color32 color)
    {
        var normal = Vector3.Cross(b - a, c - a);
        // Same rule as for a quad: swapping two corners turns the triangle over to face outward.
        if (Vector3.Dot(normal, outward) < 0f)
        {
            (b, c) = (c, b);
            normal = -normal;
        }

        normal = normal.LengthSquared() > 1e-12f ? Vector3.Normalize(normal) : Vector3.UnitY;
        var first = _vertices.Count;
        foreach (var v in (ReadOnlySpan<Vector3>)[a, b, c])
        {
            _vertices.Add(v);
            _normals.Add(normal);
            _colors.Add(color);
        }

        _indices.AddRange([first, first + 1, first + 2]);
    }

    /// <summary>A box of <paramref name="size"/> centred on the origin of <paramref name="transform"/>.</summary>
    public void AddBox(Matrix4x4 transform, Vector3 size, Color32 color)
    {
        var h = size * 0.5f;
        Span<Vector3> p = stackalloc Vector3[8];
        for (var i = 0; i < 8; i++)
        {
            // The bits of i choose the corner: bit 0 for x, bit 1 for y, bit 2 for z, so p[5] lies
            // at +x, -y, +z. The faces below depend on this numbering.
            var local = new Vector3((i & 1) == 0 ? -h.X : h.X, (i & 2) == 0 ? -h.Y : h.Y, (i & 4) == 0 ? -h.Z : h.Z);
            p[i] = Vector3.Transform(local, transform);
        }

        var centre = Vector3.Transform(Vector3.Zero, transform);
        // Each face lists its corners in order round the edge, in pairs for x, y and z; the
        // direction of travel is free, as AddFace settles it.
        AddFace(p[0], p[2], p[6], p[4], centre, color);
        AddFace(p[1], p[5], p[7], p[3], centre, color);
        AddFace(p[0], p[4], p[5], p[1], centre, color);
        AddFace(p[2], p[3], p[7], p[6], centre, color);
        AddFace(p[0], p[1], p[3], p[2], centre, color);
        AddFace(p[4], p[6], p[7], p[5], centre, color);
    }

    /// <summary>An upright prism of <paramref name="sides"/> sides, its base on the origin of <paramref name="transform"/>.</summary>
    public void AddCylinder(Matrix4x4 transform, float radius, float height, int sides, Color32 color, Color32 capColor)
    {
        // Fewer than three sides would enclose nothing.
        sides = Math.Max(3, sides);
        var bottom = Vector3.Transform(Vector3.Zero, transform);
        var top = Vector3.Transform(new Vector3(0f, height, 0f), transform);
        var centre = (bottom + top) * 0.5f;
        // Each step adds one side face and a wedge of both caps, ten vertices in all, so 12 sides
        // make 120.
        for (var s = 0; s < sides; s++)
        {
            var a0 = MathF.Tau * s / sides;
            var a1 = MathF.Tau * (s + 1) / sides;
            var r0 = new Vector3(MathF.Cos(a0) * radius, 0f, MathF.Sin(a0) * radius);
            var r1 = new Vector3(MathF.Cos(a1) * radius, 0f, MathF.Sin(a1) * radius);
            var b0 = Vector3.Transform(r0, transform);
            var b1 = Vector3.Transform(r1, transform);
            var t0 = Vector3.Transform(r0 + new Vector3(0f, height, 0f), transform);
            var t1 = Vector3.Transform(r1 + new Vector3(0f, height, 0f), transform);
            AddFace(b0, b1, t1, t0, centre, color);
            AddTriangle(top, t0, t1, top - centre, capColor);
            AddTriangle(bottom, b1, b0, bottom - centre, capColor);
        }
    }

    /// <summary>Adds every face of <paramref name="other"/> as it stands now.</summary>
    public void Append(MeshBuilder other)
    {
        ArgumentNullException.ThrowIfNull(other);
        // Taken before the vertices are added, since the copied indices must shift by the old
        // count: with 8 vertices here, index 2 becomes 10.
        var offset = _vertices.Count;
        _vertices.AddRange(other._vertices);
        _normals.AddRange(other._normals);
        _colors.AddRange(other._colors);
        foreach (var index in other._indices)
        {
            _indices.Add(index + offset);
        }
    }

    /// <summary>
    /// Makes a new mesh on each call, which the caller then has to dispose.
    /// </summary>
    public Mesh ToMesh(string name)
    {
        var mesh = new Mesh(name);
        mesh.SetVertices(_vertices);
        mesh.SetNormals(_normals);
        mesh.SetColors(_colors);
        mesh.SetIndices(_indices);
        mesh.RecalculateBounds();
        return mesh;
    }

    /// <summary>
    /// A fresh array, so faces added later do not show up in it; the indices must be fetched at the
    /// same stage to match.
    /// </summary>
    public Vector3[] ColliderVertices() => [.. _vertices];

    public int[] ColliderIndices() => [.. _indices];

    /// <summary>
    /// Takes outward as the way from the solid's centre to the face's centre, which holds for
    /// convex solids such as the box and the prism.
    /// </summary>
    private void AddFace(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 centre, Color32 color) =>
        AddQuad(a, b, c, d, ((a + b + c + d) * 0.25f) - centre, color);
}
