/*
 * Builds a box centred on its origin, face by face, into vertex, normal, colour and index lists
 * that become one mesh. Each face has four vertices of its own, because corners shared between
 * faces could not keep flat normals.
 */
using System.Numerics;
using Engine.Mathematics;
using Engine.Rendering;

namespace Halvrick.Vehicles.TestTrack;

/// <summary>Box meshes in one flat colour, for scenes built in code before their models exist.</summary>
public static class ColoredBox
{
    private static readonly Vector3[] FaceNormals = [Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ];

    public static Mesh Create(Vector3 size, Color32 color, string name = "Box")
    {
        var vertices = new List<Vector3>(24);
        var normals = new List<Vector3>(24);
        var colors = new List<Color32>(24);
        var indices = new List<int>(36);
        var h = size * 0.5f;
        foreach (var n in FaceNormals)
        {
            // The tangent must not be parallel to the normal or the cross product would be zero,
            // so the Y faces use X instead.
            var tangent = MathF.Abs(n.Y) > 0.5f ? Vector3.UnitX : Vector3.UnitY;
            var bitangent = Vector3.Cross(n, tangent);
            // Multiplied per component: for size (2, 4, 6) the +X face has its centre at (1, 0, 0)
            // and its first corner at (1, -2, -3).
            var c = n * h;
            Vector3[] corners =
            [
                c + ((-tangent - bitangent) * h),
                c + ((tangent - bitangent) * h),
                c + ((tangent + bitangent) * h),
                c + ((-tangent + bitangent) * h),
            ];
            var start = vertices.Count;
            vertices.AddRange(corners);
            normals.AddRange([n, n, n, n]);
            colors.AddRange([color, color, color, color]);

            // Triangles are wound so that (b − a) × (c − a) points out of the box.
            if (Vector3.Dot(Vector3.Cross(corners[1] - corners[0], corners[2] - corners[0]), n) > 0f)
            {
                indices.AddRange([start, start + 1, start + 2, start, start + 2, start + 3]);
            }
            else
            {
                // Swapping the last two indices of both triangles reverses their winding.
                indices.AddRange([start, start + 2, start + 1, start, start + 3, start + 2]);
            }
        }

        var mesh = new Mesh(name);
        mesh.SetVertices(vertices);
        mesh.SetNormals(normals);
        mesh.SetColors(colors);
        mesh.SetIndices(indices);
        return mesh;
    }
}
