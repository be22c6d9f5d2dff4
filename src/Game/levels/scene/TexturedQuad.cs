using System.Numerics;
using Engine.Mathematics;
using Engine.Rendering;

namespace Halvrick.Core.Levels;

/// <summary>A flat rectangle in its object's x-y plane that carries texture coordinates, facing -z, and +z too when two-sided.</summary>
public static class TexturedQuad
{
    /// <param name="size">Width and height in metres, centred on the object.</param>
    /// <param name="tiles">How many times the texture repeats across and up.</param>
    public static Mesh Build(string name, Vector2 size, Vector2 tiles, bool twoSided, float z = 0f)
    {
        var h = size * 0.5f;
        var vertices = new List<Vector3>();
        var uvs = new List<Vector2>();
        var normals = new List<Vector3>();
        var indices = new List<int>();
        Side(-1f);
        if (twoSided)
        {
            Side(1f);
        }

        var mesh = new Mesh(name);
        mesh.SetVertices(vertices);
        mesh.SetUVs(0, uvs);
        mesh.SetNormals(normals);
        mesh.SetColors([.. Enumerable.Repeat(Color32.White, vertices.Count)]);
        mesh.SetIndices(indices);
        return mesh;

        void Side(float facing)
        {
            var start = vertices.Count;
            // Seen from its front the picture reads left to right whichever side that is.
            var left = facing < 0f ? -h.X : h.X;
            vertices.AddRange([new(left, -h.Y, z), new(-left, -h.Y, z), new(-left, h.Y, z), new(left, h.Y, z)]);
            uvs.AddRange([new(0f, 0f), new(tiles.X, 0f), new(tiles.X, tiles.Y), new(0f, tiles.Y)]);
            normals.AddRange(Enumerable.Repeat(new Vector3(0f, 0f, facing), 4));
            // The corners of the back are the front's mirrored, so one winding serves both.
            indices.AddRange([start, start + 3, start + 2, start, start + 2, start + 1]);
        }
    }
}
