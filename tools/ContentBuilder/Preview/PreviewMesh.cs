/*
 * Turns a built model's cell grid into an engine mesh by running the voxel mesher to completion on
 * the calling thread, then converting its colours and indices to the types the mesh takes.
 */
using Engine.Jobs;
using Engine.Mathematics;
using Engine.Rendering;
using VoxelEngine;
using VoxelEngine.Jobs;

namespace Halvrick.ContentBuilder.Preview;

/// <summary>A built model meshed with the game's plain mesher, as the game will show it.</summary>
public static class PreviewMesh
{
    public static Mesh Build(BuiltModel model)
    {
        var data = new VoxelMeshData();
        using var voxels = new NativeArray<int>(model.Cells, Allocator.Persistent);
        // Calling Execute directly fills the mesh data before the next line, which sizes its array
        // from the vertex count.
        new VoxelMeshGenerationJob { SizeX = model.SizeX, SizeY = model.SizeY, SizeZ = model.SizeZ, MeshData = data, Voxels = voxels }.Execute();

        var colors = new Color32[data.VertexCount];
        for (var i = 0; i < colors.Length; i++)
        {
            var c = data.Colors[i];
            // Rounds because a bare cast truncates: 0.999 × 255 = 254.7 gives 255, not 254.
            colors[i] = new Color32((byte)MathF.Round(c.X * 255f), (byte)MathF.Round(c.Y * 255f), (byte)MathF.Round(c.Z * 255f));
        }

        var indices = new int[data.IndexCount];
        for (var i = 0; i < indices.Length; i++)
        {
            indices[i] = (int)data.Indices[i];
        }

        var mesh = new Mesh(model.Path);
        mesh.SetVertices(data.Positions);
        mesh.SetNormals(data.Normals);
        mesh.SetColors(colors);
        mesh.SetIndices(indices);
        return mesh;
    }
}
