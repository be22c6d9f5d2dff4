/*
 * Turns the faces of one voxel cell at a time into vertices and triangles, reusing corners between
 * the faces of that cell. BeginCell must run before a cell's first Emit, because it sets the
 * colour and empties the eight corner slots. Emit then drops the slots its rules exclude, asks
 * Corner for four indices and hands them to Triangles. The rules read the recorded extents of the
 * −y and z faces, so sharing relies on −y coming before the z faces and those before the x faces.
 * Another order can only change the number of vertices, not the surface, since Corner also
 * compares positions.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using VoxelEngine.Jobs;

namespace VoxelEngine;

/// <summary>
/// The corner sharing of the synchronous shared-corner mesher: the job's rules, and besides them the
/// −z face keeps the −y face's B10 when their widths agree, a +z face without a −z face keeps B11 when its
/// width is the −y face's, and the x faces keep the −y face's far-z bottom corner when their depth is the
/// −y face's, and the top one too when their height is also the last z face's. As in the job's emitter, a
/// kept slot is used only when its vertex sits where the face needs it, so the mesh always covers exactly
/// the plain mesher's faces, with fewer vertices.
/// </summary>
internal struct WideSharingFaceEmitter(VoxelMeshData data) : IVoxelFaceEmitter
{
    /// <summary>
    /// The digits give the corner's end along x, then z, and B or T the low or high y: B10 is low
    /// y, far x, near z.
    /// </summary>
    private const int B00 = 0;
    private const int B01 = 1;
    private const int B10 = 2;
    private const int B11 = 3;
    private const int T00 = 4;
    private const int T01 = 5;
    private const int T10 = 6;
    private const int T11 = 7;
    private const int SlotCount = 8;

    private readonly VoxelMeshData _data = data;
    /// <summary>
    /// Stored inside the struct, so a copy of the emitter has its own slots; one cell's calls must
    /// all go to the same copy.
    /// </summary>
    private Slots _slots;
    private Vector4 _color;

    // 0 stands for "no such face": no face has an extent of 0.
    private int _negativeYWidth;
    private int _negativeYDepth;
    private int _negativeZWidth;
    private int _negativeZHeight;
    private int _lastZHeight;

    /// <summary>
    /// Emptying the slots keeps sharing within a cell: a neighbour's corner can have the same
    /// position but another colour, and Corner compares positions only.
    /// </summary>
    public void BeginCell(int voxel)
    {
        _color = FaceColor.Of(voxel);
        for (int i = 0; i < SlotCount; i++)
        {
            _slots[i].Used = false;
        }

        _negativeYWidth = 0;
        _negativeYDepth = 0;
        _negativeZWidth = 0;
        _negativeZHeight = 0;
        _lastZHeight = 0;
    }

    /// <summary>
    /// The two extents run along x and z for the y faces, x and y for the z faces, z and y for the
    /// x faces. The cell's low corner is (x − 1, y − 1, z − 1), so a negative face lies on that low
    /// plane and a positive one on the plane through x, y or z itself.
    /// </summary>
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
                    uint b00 = Corner(B00, new(x0, y0, z0));
                    uint b01 = Corner(B01, new(x0, y0, z1));
                    uint b11 = Corner(B11, new(x1, y0, z1));
                    uint b10 = Corner(B10, new(x1, y0, z0));
                    Triangles(b00, b10, b01, b10, b11, b01);
                    _negativeYWidth = first;
                    _negativeYDepth = second;
                    break;
                }

            case VoxelFace.PositiveY:
                {
                    float x1 = x0 + first;
                    float z1 = z0 + second;
                    uint t00 = Corner(T00, new(x0, y, z0));
                    uint t01 = Corner(T01, new(x0, y, z1));
                    uint t11 = Corner(T11, new(x1, y, z1));
                    uint t10 = Corner(T10, new(x1, y, z0));
                    Triangles(t00, t01, t10, t01, t11, t10);
                    break;
                }

            case VoxelFace.NegativeZ:
                {
                    float x1 = x0 + first;
                    float y1 = y0 + second;
                    if (_negativeYWidth != first)
                    {
                        Forget(B10);
                    }

                    // The −z face makes its own top corners, even where a +y face left vertices at
                    // the same positions.
                    Forget(T10);
                    Forget(T00);
                    uint b00 = Corner(B00, new(x0, y0, z0));
                    uint t00 = Corner(T00, new(x0, y1, z0));
                    uint t10 = Corner(T10, new(x1, y1, z0));
                    uint b10 = Corner(B10, new(x1, y0, z0));
                    Triangles(b00, t00, t10, t10, b10, b00);
                    _negativeZWidth = first;
                    _negativeZHeight = second;
                    _lastZHeight = second;
                    break;
                }

            case VoxelFace.PositiveZ:
                {
                    float x1 = x0 + first;
                    float y1 = y0 + second;
                    // B01 is left to the position test in Corner: a −y face of depth 1 put it at
                    // z0 + 1, which is this plane, while one of depth 3 put it at z0 + 3, so a new
                    // vertex is made.
                    if (_negativeZWidth == 0)
                    {
                        Forget(T11);
                        Forget(T01);
                        if (_negativeYWidth != first)
                        {
                            Forget(B11);
                        }
                    }
                    else
                    {
                        // A width mismatch excludes the far-x corners, a height mismatch the top
                        // ones: after a 2 × 1 −z face, a 2 × 3 +z face drops T11 and T01 but may
                        // keep B11.
                        if (_negativeZWidth != first)
                        {
                            Forget(T11);
                            Forget(B11);
                        }

                        if (_negativeZHeight != second)
                        {
                            Forget(T11);
                            Forget(T01);
                        }
                    }

                    uint t01 = Corner(T01, new(x0, y1, z));
                    uint t11 = Corner(T11, new(x1, y1, z));
                    uint b11 = Corner(B11, new(x1, y0, z));
                    uint b01 = Corner(B01, new(x0, y0, z));
                    Triangles(t01, b01, b11, t11, t01, b11);
                    _lastZHeight = second;
                    break;
                }

            case VoxelFace.NegativeX:
                {
                    float z1 = z0 + first;
                    float y1 = y0 + second;
                    KeepFarCorners(B01, T01, first, second);
                    // Without a z face the recorded height is 0, so T00 is dropped even if a +y
                    // face filled it.
                    if (second != _lastZHeight)
                    {
                        Forget(T00);
                    }

                    uint b00 = Corner(B00, new(x0, y0, z0));
                    uint t00 = Corner(T00, new(x0, y1, z0));
                    uint t01 = Corner(T01, new(x0, y1, z1));
                    uint b01 = Corner(B01, new(x0, y0, z1));
                    Triangles(b00, b01, t01, b00, t01, t00);
                    break;
                }

            default:
                {
                    float z1 = z0 + first;
                    float y1 = y0 + second;
                    KeepFarCorners(B11, T11, first, second);
                    if (second != _lastZHeight)
                    {
                        Forget(T10);
                    }

                    uint b10 = Corner(B10, new(x, y0, z0));
                    uint t10 = Corner(T10, new(x, y1, z0));
                    uint t11 = Corner(T11, new(x, y1, z1));
                    uint b11 = Corner(B11, new(x, y0, z1));
                    Triangles(b10, t10, t11, b11, b10, t11);
                    break;
                }
        }
    }

    /// <summary>An x face keeps its far-z bottom corner at the −y face's depth, and its top one at the last z height too.</summary>
    private void KeepFarCorners(int bottom, int top, int depth, int height)
    {
        // Without a −y face the recorded depth is 0, which matches no face, so both corners are
        // dropped.
        bool sameDepth = depth == _negativeYDepth;
        if (!sameDepth)
        {
            Forget(bottom);
        }

        if (!sameDepth || height != _lastZHeight)
        {
            Forget(top);
        }
    }

    private void Forget(int slot) => _slots[slot].Used = false;

    private uint Corner(int slot, Vector3 position)
    {
        // Taken by reference so that the assignment below replaces the stored slot. The earlier
        // vertex stays in the buffer for the triangles that use it; later faces are offered the
        // new one.
        ref Slot kept = ref _slots[slot];
        // Exact equality works because the coordinates are whole numbers, which a float holds
        // exactly up to 2^24.
        if (kept.Used && kept.Position == position)
        {
            return kept.Index;
        }

        int v = _data.AddVertices(1);
        _data.PositionBuffer[v] = position;
        _data.ColorBuffer[v] = _color;
        kept = new Slot { Used = true, Index = (uint)v, Position = position };
        return (uint)v;
    }

    /// <summary>
    /// Callers order the corners so that the cross product of a triangle's first two edges points
    /// out of the cell: for −y they run along +x and +z, and x × z is −y. Swapping two indices
    /// would turn a triangle over.
    /// </summary>
    private readonly void Triangles(uint i0, uint i1, uint i2, uint i3, uint i4, uint i5)
    {
        int n = _data.AddIndices(6);
        uint[] indices = _data.IndexBuffer;
        indices[n] = i0;
        indices[n + 1] = i1;
        indices[n + 2] = i2;
        indices[n + 3] = i3;
        indices[n + 4] = i4;
        indices[n + 5] = i5;
    }

    private struct Slot
    {
        public bool Used;
        public uint Index;
        public Vector3 Position;
    }

    /// <summary>
    /// The runtime repeats the single field SlotCount times in place, so the slots need no heap
    /// array.
    /// </summary>
    [InlineArray(SlotCount)]
    private struct Slots
    {
        private Slot _element;
    }
}
