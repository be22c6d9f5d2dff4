using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace VoxelEngine.Jobs;

/// <summary>
/// Writes each merged face as four vertices P0..P3 and two triangles; corner order and index order
/// are fixed so that (b − a) × (c − a) of every triangle points out of the voxel.
/// </summary>
internal struct PlainFaceEmitter(VoxelMeshData data) : IVoxelFaceEmitter
{
    private readonly VoxelMeshData _data = data;
    private Vector4 _color;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void BeginCell(int voxel) => _color = FaceColor.Of(voxel);

    // Inlined at each of the walk's six calls, where the face is a constant and the switch folds away.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void Emit(VoxelFace face, int x, int y, int z, int first, int second)
    {
        float x0 = x - 1;
        float y0 = y - 1;
        float z0 = z - 1;
        switch (face)
        {
            case VoxelFace.NegativeY:
                {
                    float x1 = x0 + first;
                    float z1 = z0 + second;
                    Quad(new(x1, y0, z1), new(x0, y0, z0), new(x0, y0, z1), new(x1, y0, z0), -Vector3.UnitY, 2, 1, 0, 1, 3, 0);
                    break;
                }

            case VoxelFace.PositiveY:
                {
                    float x1 = x0 + first;
                    float z1 = z0 + second;
                    Quad(new(x1, y, z1), new(x0, y, z0), new(x0, y, z1), new(x1, y, z0), Vector3.UnitY, 0, 1, 2, 0, 3, 1);
                    break;
                }

            case VoxelFace.NegativeZ:
                {
                    float x1 = x0 + first;
                    float y1 = y0 + second;
                    Quad(new(x1, y1, z0), new(x1, y0, z0), new(x0, y0, z0), new(x0, y1, z0), -Vector3.UnitZ, 0, 1, 2, 3, 0, 2);
                    break;
                }

            case VoxelFace.PositiveZ:
                {
                    float x1 = x0 + first;
                    float y1 = y0 + second;
                    Quad(new(x1, y1, z), new(x0, y1, z), new(x1, y0, z), new(x0, y0, z), Vector3.UnitZ, 0, 1, 2, 1, 3, 2);
                    break;
                }

            case VoxelFace.NegativeX:
                {
                    float z1 = z0 + first;
                    float y1 = y0 + second;
                    Quad(new(x0, y0, z0), new(x0, y0, z1), new(x0, y1, z1), new(x0, y1, z0), -Vector3.UnitX, 0, 1, 2, 3, 0, 2);
                    break;
                }

            default:
                {
                    float z1 = z0 + first;
                    float y1 = y0 + second;
                    Quad(new(x, y0, z0), new(x, y1, z1), new(x, y0, z1), new(x, y1, z0), Vector3.UnitX, 0, 1, 2, 0, 3, 1);
                    break;
                }
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private readonly void Quad(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, Vector3 normal, uint i0, uint i1, uint i2, uint i3, uint i4, uint i5)
    {
        // AddVertices and AddIndices make the room, so the writes need no bounds checks of their own.
        int v = _data.AddVertices(4);
        ref Vector3 positions = ref Unsafe.Add(ref MemoryMarshal.GetArrayDataReference(_data.PositionBuffer), v);
        positions = p0;
        Unsafe.Add(ref positions, 1) = p1;
        Unsafe.Add(ref positions, 2) = p2;
        Unsafe.Add(ref positions, 3) = p3;

        ref Vector3 normals = ref Unsafe.Add(ref MemoryMarshal.GetArrayDataReference(_data.NormalBuffer), v);
        normals = normal;
        Unsafe.Add(ref normals, 1) = normal;
        Unsafe.Add(ref normals, 2) = normal;
        Unsafe.Add(ref normals, 3) = normal;

        ref Vector4 colors = ref Unsafe.Add(ref MemoryMarshal.GetArrayDataReference(_data.ColorBuffer), v);
        colors = _color;
        Unsafe.Add(ref colors, 1) = _color;
        Unsafe.Add(ref colors, 2) = _color;
        Unsafe.Add(ref colors, 3) = _color;

        int n = _data.AddIndices(6);
        ref uint indices = ref Unsafe.Add(ref MemoryMarshal.GetArrayDataReference(_data.IndexBuffer), n);
        uint first = (uint)v;
        indices = first + i0;
        Unsafe.Add(ref indices, 1) = first + i1;
        Unsafe.Add(ref indices, 2) = first + i2;
        Unsafe.Add(ref indices, 3) = first + i3;
        Unsafe.Add(ref indices, 4) = first + i4;
        Unsafe.Add(ref indices, 5) = first + i5;
    }
}
