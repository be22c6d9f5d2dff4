using System.Numerics;
using System.Runtime.CompilerServices;

namespace VoxelEngine.Jobs;

/// <summary>
/// Emits faces through eight corner slots per cell (bottom/top × low/high x × low/high z), so the
/// faces of one cell reuse each other's vertices where the sharing rules allow it.
/// </summary>
/// <remarks>
/// The sharing rules decide by comparing extents, and after merging those comparisons can pick a
/// corner left by a face of another size: the x faces keep the top corners of the −z face when
/// their height matches the +z face's, so a cell whose −z face is one cell high and whose +z face
/// is two gets an x face with its top corner one cell too low. A slot is therefore reused only
/// when its vertex also sits where the face needs it; otherwise the corner is appended anew. Where
/// the rules are right this changes nothing (a lone voxel still takes 15 vertices), and the mesh
/// always covers exactly the plain mesher's faces.
/// </remarks>
internal struct SharedCornerFaceEmitter(VoxelMeshData data) : IVoxelFaceEmitter
{
    private const int B00 = 0;
    private const int B01 = 1;
    private const int B10 = 2;
    private const int B11 = 3;
    private const int T00 = 4;
    private const int T01 = 5;
    private const int T10 = 6;
    private const int T11 = 7;

    private readonly VoxelMeshData _data = data;
    private Slots _slots;
    private Vector4 _color;
    private int _negativeZWidth;
    private int _negativeZHeight;
    private int _lastZHeight;

    public void BeginCell(int voxel)
    {
        _color = FaceColor.Of(voxel);
        _slots.Reset();
        _negativeZWidth = 0; // no face has width 0, so 0 also means "no −z face"
        _negativeZHeight = 0;
        _lastZHeight = 0;
    }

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
                    _slots.Forget(B10);
                    _slots.Forget(T10);
                    _slots.Forget(T00);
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
                    if (_negativeZWidth != first)
                    {
                        _slots.Forget(T11);
                        _slots.Forget(B11);
                    }

                    if (_negativeZHeight != second)
                    {
                        _slots.Forget(T11);
                        _slots.Forget(T01);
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
                    _slots.Forget(B01);
                    _slots.Forget(T01);
                    if (second != _lastZHeight)
                    {
                        _slots.Forget(T00);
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
                    _slots.Forget(T11);
                    _slots.Forget(B11);
                    if (second != _lastZHeight)
                    {
                        _slots.Forget(T10);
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

    /// <summary>The slot's vertex when it holds one at <paramref name="position"/>, else a new vertex kept in the slot.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private uint Corner(int slot, Vector3 position)
    {
        if (_slots.TryGet(slot, position, out uint index))
        {
            return index;
        }

        int v = _data.AddVertices(1);
        _data.PositionBuffer[v] = position;
        _data.ColorBuffer[v] = _color;
        _slots.Set(slot, (uint)v, position);
        return (uint)v;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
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

    /// <summary>Eight corner slots inline, so a walk allocates nothing for them.</summary>
    private struct Slots
    {
        private SlotArray _slots;

        public void Reset()
        {
            for (int i = 0; i < SlotArray.Length; i++)
            {
                _slots[i].Used = false;
            }
        }

        public void Forget(int slot) => _slots[slot].Used = false;

        public readonly bool TryGet(int slot, Vector3 position, out uint index)
        {
            Slot s = _slots[slot];
            index = s.Index;
            return s.Used && s.Position == position;
        }

        public void Set(int slot, uint index, Vector3 position) => _slots[slot] = new Slot { Used = true, Index = index, Position = position };
    }

    private struct Slot
    {
        public bool Used;
        public uint Index;
        public Vector3 Position;
    }

    [InlineArray(Length)]
    private struct SlotArray
    {
        public const int Length = 8;
        private Slot _element;
    }
}
