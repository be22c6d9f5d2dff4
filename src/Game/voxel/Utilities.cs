using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Engine.Mathematics;
using Engine.Rendering;
using VoxelEngine.Jobs;

namespace VoxelEngine;

/// <summary>
/// Voxel value helpers. A voxel is one int: red in bits 24-31, green 16-23, blue 8-15,
/// bits 6-7 carried along, bits 0-5 the meshers' face flags; 0 is an empty cell.
/// </summary>
public static class Utilities
{
    /// <summary>Largest vertex count a mesh with 16-bit indices can address.</summary>
    public const int MaxMeshSizeUInt16 = 65535;

    /// <summary>Bit 6 keeps a pure black voxel solid: its colour bytes alone would read as an empty cell.</summary>
    public const int BlackMarker = 0x40;

    /// <summary>True when both voxels are solid and agree in bits 8-31 (the low byte never counts).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static bool IsSameColor(int voxel1, int voxel2) =>
        voxel1 != 0 && voxel2 != 0 && (uint)(voxel1 ^ voxel2) <= 255u;

    public static Color32 VoxelColor(int voxel) =>
        new((byte)(voxel >>> 24), (byte)(voxel >>> 16), (byte)(voxel >>> 8), 255);

    /// <summary>A solid voxel of the given colour (alpha is not stored).</summary>
    public static int ToVoxel(Color32 color)
    {
        int voxel = (color.R << 24) | (color.G << 16) | (color.B << 8);
        return voxel == 0 ? BlackMarker : voxel;
    }

    public static int ToVoxel(byte red, byte green, byte blue) => ToVoxel(new Color32(red, green, blue));

    /// <summary>
    /// The plain mesher on the calling thread, for tools and tests: the mesh the plain job makes of the grid,
    /// written into <paramref name="mesh"/> (cleared first) or a new dynamic mesh, with its normals and bounds
    /// worked out. It meshes the grid itself, not a copy, and leaves the meshers' face flags in it as a
    /// mesher's run ends with them: every side of every solid cell done. The game meshes through the jobs.
    /// </summary>
    public static Mesh GenerateMesh(NativeArray3d<int> voxels, Mesh? mesh = null)
    {
        var data = new VoxelMeshData();
        new VoxelMeshGenerationJob { SizeX = voxels.SizeX, SizeY = voxels.SizeY, SizeZ = voxels.SizeZ, MeshData = data, Voxels = voxels.NativeArray }.Execute();
        MarkEverySideDone(voxels);
        mesh = Write(data, mesh);
        mesh.RecalculateNormals();
        mesh.RecalculateBounds();
        return mesh;
    }

    /// <summary>
    /// The shared-corner mesher on the calling thread, sharing more corners than the job does (see
    /// <see cref="WideSharingFaceEmitter"/>): the same faces in fewer vertices, then the mesh's vertices put in
    /// the order its triangles use them, no normals, bounds worked out. Grid and mesh as in <see cref="GenerateMesh"/>.
    /// </summary>
    public static Mesh GenerateOptimizedMesh(NativeArray3d<int> voxels, Mesh? mesh = null)
    {
        var data = new VoxelMeshData();
        data.Clear(withNormals: false);
        var emitter = new WideSharingFaceEmitter(data);
        ReadOnlySpan<int> cells = voxels.IsCreated ? voxels.NativeArray.AsSpan() : [];
        VoxelFaceWalker.Walk(cells, data, voxels.SizeX, voxels.SizeY, voxels.SizeZ, ref emitter);
        MarkEverySideDone(voxels);
        mesh = Write(data, mesh);
        mesh.Optimize();
        mesh.RecalculateBounds();
        return mesh;
    }

    private static void MarkEverySideDone(NativeArray3d<int> voxels)
    {
        if (!voxels.IsCreated)
        {
            return;
        }

        Span<int> cells = voxels.NativeArray.AsSpan();
        for (int i = 0; i < cells.Length; i++)
        {
            if (cells[i] != 0)
            {
                cells[i] |= 63;
            }
        }
    }

    private static Mesh Write(VoxelMeshData data, Mesh? mesh)
    {
        if (mesh is null || mesh.IsDisposed)
        {
            mesh = new Mesh("Voxels");
            mesh.MarkDynamic();
        }
        else
        {
            mesh.Clear();
        }

        var colors = new Color32[data.VertexCount];
        MeshJobsRunner.ToBytes(data.Colors, colors);
        mesh.SetVertices(data.Positions);
        mesh.SetColors(colors);
        mesh.SetIndices(MemoryMarshal.Cast<uint, int>(data.Indices));
        return mesh;
    }
}
