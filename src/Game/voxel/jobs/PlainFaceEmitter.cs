using System.Numerics;
using System.Runtime.CompilerServices;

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
        int v = _data.AddVertices(4);
        Vector3[] positions = _data.PositionBuffer;
        positions[v] = p0;
        positions[v + 1] = p1;
        positions[v + 2] = p2;
        positions[v + 3] = p3;

        Vector3[] normals = _data.NormalBuffer;
        normals[v] = normal;
        normals[v + 1] = normal;
        normals[v + 2] = normal;
        normals[v + 3] = normal;

        Vector4[] colors = _data.ColorBuffer;
        colors[v] = _color;
        colors[v + 1] = _color;
        colors[v + 2] = _color;
        colors[v + 3] = _color;

        int n = _data.AddIndices(6);
        uint[] indices = _data.IndexBuffer;
        uint first = (uint)v;
        indices[n] = first + i0;
        indices[n + 1] = first + i1;
        indices[n + 2] = first + i2;
        indices[n + 3] = first + i3;
        indices[n + 4] = first + i4;
        indices[n + 5] = first + i5;
    }
}
