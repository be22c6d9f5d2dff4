/*
 * Runs the meshing job over a grid into the caller's scratch buffers and copies the result into
 * the caller's mesh, and separately counts a grid's non-zero cells, keeping no state between
 * calls.
 */
using Engine.Mathematics;
using Engine.Rendering;
using VoxelEngine;
using VoxelEngine.Jobs;

namespace Halvrick.Monster;

/// <summary>Turns a voxel grid into a render mesh with the plain mesher, one unit per voxel, cell (0, 0, 0) at the origin.</summary>
public static class VoxelModelMesh
{
    public static void Fill(Mesh mesh, NativeArray3d<int> grid, VoxelMeshData scratch)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        ArgumentNullException.ThrowIfNull(scratch);
        new VoxelMeshGenerationJob
        {
            SizeX = grid.SizeX,
            SizeY = grid.SizeY,
            SizeZ = grid.SizeZ,
            MeshData = scratch,
            Voxels = grid.NativeArray,
        }.Execute();

        var colors = new Color32[scratch.VertexCount];
        var source = scratch.Colors;
        for (var i = 0; i < colors.Length; i++)
        {
            var c = source[i];
            // Each channel is scaled by 255 and rounded to a byte, so 0.5 becomes 127.5 and then
            // 128; alpha is fixed at 255.
            colors[i] = new Color32((byte)MathF.Round(c.X * 255f), (byte)MathF.Round(c.Y * 255f), (byte)MathF.Round(c.Z * 255f), 255);
        }

        var indices = new int[scratch.IndexCount];
        var sourceIndices = scratch.Indices;
        for (var i = 0; i < indices.Length; i++)
        {
            indices[i] = (int)sourceIndices[i];
        }

        mesh.Clear();
        mesh.SetVertices(scratch.Positions);
        mesh.SetNormals(scratch.Normals);
        mesh.SetColors(colors);
        mesh.SetIndices(indices);
        mesh.RecalculateBounds();
    }

    /// <summary>The cells that hold a voxel.</summary>
    public static int CountVoxels(NativeArray3d<int> grid)
    {
        // A default grid, which a monster part holds after its record fails to read, counts as 0
        // here before its cell array is touched.
        if (!grid.IsCreated)
        {
            return 0;
        }

        var count = 0;
        foreach (var cell in grid.NativeArray.AsSpan())
        {
            if (cell != 0)
            {
                count++;
            }
        }

        return count;
    }
}
