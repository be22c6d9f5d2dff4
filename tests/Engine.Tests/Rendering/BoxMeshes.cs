/*
 * Builds a cube centred on the origin by copying the four corners of each side into vertices of
 * their own, 24 in all. Because no vertex is shared between sides, the recalculated normals stay
 * flat and do not blend at the edges.
 */
using System.Numerics;
using Engine.Mathematics;
using Engine.Rendering;

namespace Engine.Tests.Rendering;

/// <summary>A cube of one colour with a face of its own per side, as the window tests draw it.</summary>
internal static class BoxMeshes
{
    public static Mesh Box(Color32 color, float size = 2f)
    {
        var mesh = new Mesh("Box");
        var h = size / 2f;
        Vector3[] c =
        [
            new(-h, -h, -h), new(h, -h, -h), new(h, h, -h), new(-h, h, -h),
            new(-h, -h, h), new(h, -h, h), new(h, h, h), new(-h, h, h),
        ];
        // Each side lists its corners clockwise as seen from outside, which is what makes its
        // normal point outwards.
        int[][] faces = [[0, 3, 2, 1], [5, 6, 7, 4], [4, 7, 3, 0], [1, 2, 6, 5], [3, 7, 6, 2], [4, 0, 1, 5]];
        var vertices = new List<Vector3>();
        var indices = new List<int>();
        foreach (var f in faces)
        {
            var start = vertices.Count;
            vertices.AddRange(f.Select(i => c[i]));
            // Two triangles share the diagonal of each side. For the second side start is 4, which
            // gives 4, 5, 6 and 4, 6, 7.
            indices.AddRange([start, start + 1, start + 2, start, start + 2, start + 3]);
        }

        mesh.SetVertices(vertices);
        mesh.SetColors([.. Enumerable.Repeat(color, vertices.Count)]);
        mesh.SetIndices(indices);
        mesh.RecalculateNormals();
        return mesh;
    }
}
