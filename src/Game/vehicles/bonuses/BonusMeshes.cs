/*
 * Builds a closed unit sphere, one row of vertices per latitude ring, for devices that set its
 * real size through their transform scale.
 */
using System.Numerics;
using Engine.Mathematics;
using Engine.Rendering;

namespace Halvrick.Vehicles;

/// <summary>The simple shapes the bonus devices are drawn with.</summary>
internal static class BonusMeshes
{
    /// <summary>A latitude-longitude sphere of unit radius in one colour.</summary>
    public static Mesh Sphere(Color32 color, int rings = 12, int segments = 18, string name = "Sphere")
    {
        var vertices = new List<Vector3>();
        var normals = new List<Vector3>();
        var colors = new List<Color32>();
        var indices = new List<int>();
        for (var r = 0; r <= rings; r++)
        {
            var theta = MathF.PI * r / rings;
            // Runs to segments inclusive, so the first and last vertex of a ring share one
            // position. The row stride is therefore segments + 1, which the index arithmetic below
            // relies on.
            for (var s = 0; s <= segments; s++)
            {
                var phi = 2f * MathF.PI * s / segments;
                var n = new Vector3(MathF.Sin(theta) * MathF.Cos(phi), MathF.Cos(theta), MathF.Sin(theta) * MathF.Sin(phi));
                vertices.Add(n);
                normals.Add(n);
                colors.Add(color);
            }
        }

        for (var r = 0; r < rings; r++)
        {
            for (var s = 0; s < segments; s++)
            {
                // With 18 segments a row holds 19 vertices: r = 1 and s = 2 give a = 21 and b =
                // 40, the vertex at the same longitude one ring further down.
                var a = (r * (segments + 1)) + s;
                var b = a + segments + 1;

                // Wound so that (b − a) × (c − a) points outwards.
                indices.AddRange([a, a + 1, b, a + 1, b + 1, b]);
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
