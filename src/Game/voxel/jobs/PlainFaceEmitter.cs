using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace VoxelEngine.Jobs;

/// <summary>
/// Writes each merged face as four vertices P0..P3 and two triangles; corner order and index order
/// are fixed so that (b − a) × (c − a) of every triangle points out of the voxel.
/// </summary>
/// <remarks>
/// The corners come from tables rather than a branch per face kind: the walk hands over faces of
/// any kind in turn, and on a scattered grid a branch on the kind would guess wrong half the time.
/// Every coordinate is a small whole number, so the table's sums are exact.
/// </remarks>
internal struct PlainFaceEmitter(VoxelMeshData data) : IVoxelFaceEmitter
{
    /// <summary>
    /// Per face kind, per corner: the corner's place from the cell's low corner (x − 1, y − 1, z − 1),
    /// its step per unit of the first extent, and its step per unit of the second.
    /// </summary>
    private static readonly Vector3[] Corners =
    [
        // −y: x grows with the first extent, z with the second.
        Vector3.Zero, Vector3.UnitX, Vector3.UnitZ,
        Vector3.Zero, Vector3.Zero, Vector3.Zero,
        Vector3.Zero, Vector3.Zero, Vector3.UnitZ,
        Vector3.Zero, Vector3.UnitX, Vector3.Zero,

        // +y
        Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ,
        Vector3.UnitY, Vector3.Zero, Vector3.Zero,
        Vector3.UnitY, Vector3.Zero, Vector3.UnitZ,
        Vector3.UnitY, Vector3.UnitX, Vector3.Zero,

        // −z: x with the first, y with the second.
        Vector3.Zero, Vector3.UnitX, Vector3.UnitY,
        Vector3.Zero, Vector3.UnitX, Vector3.Zero,
        Vector3.Zero, Vector3.Zero, Vector3.Zero,
        Vector3.Zero, Vector3.Zero, Vector3.UnitY,

        // +z
        Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY,
        Vector3.UnitZ, Vector3.Zero, Vector3.UnitY,
        Vector3.UnitZ, Vector3.UnitX, Vector3.Zero,
        Vector3.UnitZ, Vector3.Zero, Vector3.Zero,

        // −x: z with the first, y with the second.
        Vector3.Zero, Vector3.Zero, Vector3.Zero,
        Vector3.Zero, Vector3.UnitZ, Vector3.Zero,
        Vector3.Zero, Vector3.UnitZ, Vector3.UnitY,
        Vector3.Zero, Vector3.Zero, Vector3.UnitY,

        // +x
        Vector3.UnitX, Vector3.Zero, Vector3.Zero,
        Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY,
        Vector3.UnitX, Vector3.UnitZ, Vector3.Zero,
        Vector3.UnitX, Vector3.Zero, Vector3.UnitY,
    ];

    private static readonly Vector3[] FaceNormals = [-Vector3.UnitY, Vector3.UnitY, -Vector3.UnitZ, Vector3.UnitZ, -Vector3.UnitX, Vector3.UnitX];

    private readonly VoxelMeshData _data = data;
    private Vector4 _color;

    /// <summary>The two triangles of each face kind, as corners of its quad.</summary>
    private static ReadOnlySpan<byte> Triangles =>
    [
        2, 1, 0, 1, 3, 0,
        0, 1, 2, 0, 3, 1,
        0, 1, 2, 3, 0, 2,
        0, 1, 2, 1, 3, 2,
        0, 1, 2, 3, 0, 2,
        0, 1, 2, 0, 3, 1,
    ];

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void BeginCell(int voxel) => _color = FaceColor.Of(voxel);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public readonly void Emit(VoxelFace face, int x, int y, int z, int first, int second)
    {
        int kind = (int)face;
        var origin = new Vector3(x - 1, y - 1, z - 1);
        float along = first;
        float across = second;
        ref Vector3 corner = ref Unsafe.Add(ref MemoryMarshal.GetArrayDataReference(Corners), kind * 12);

        // AddVertices and AddIndices make the room, so the writes need no bounds checks of their own.
        int v = _data.AddVertices(4);
        ref Vector3 positions = ref Unsafe.Add(ref MemoryMarshal.GetArrayDataReference(_data.PositionBuffer), v);
        positions = origin + corner + (Unsafe.Add(ref corner, 1) * along) + (Unsafe.Add(ref corner, 2) * across);
        Unsafe.Add(ref positions, 1) = origin + Unsafe.Add(ref corner, 3) + (Unsafe.Add(ref corner, 4) * along) + (Unsafe.Add(ref corner, 5) * across);
        Unsafe.Add(ref positions, 2) = origin + Unsafe.Add(ref corner, 6) + (Unsafe.Add(ref corner, 7) * along) + (Unsafe.Add(ref corner, 8) * across);
        Unsafe.Add(ref positions, 3) = origin + Unsafe.Add(ref corner, 9) + (Unsafe.Add(ref corner, 10) * along) + (Unsafe.Add(ref corner, 11) * across);

        Vector3 normal = Unsafe.Add(ref MemoryMarshal.GetArrayDataReference(FaceNormals), kind);
        ref Vector3 normals = ref Unsafe.Add(ref MemoryMarshal.GetArrayDataReference(_data.NormalBuffer), v);
        normals = normal;
        Unsafe.Add(ref normals, 1) = normal;
        Unsafe.Add(ref normals, 2) = normal;
        Unsafe.Add(ref normals, 3) = normal;

        Vector4 color = _color;
        ref Vector4 colors = ref Unsafe.Add(ref MemoryMarshal.GetArrayDataReference(_data.ColorBuffer), v);
        colors = color;
        Unsafe.Add(ref colors, 1) = color;
        Unsafe.Add(ref colors, 2) = color;
        Unsafe.Add(ref colors, 3) = color;

        int n = _data.AddIndices(6);
        ref uint indices = ref Unsafe.Add(ref MemoryMarshal.GetArrayDataReference(_data.IndexBuffer), n);
        ref byte order = ref Unsafe.Add(ref MemoryMarshal.GetReference(Triangles), kind * 6);
        uint start = (uint)v;
        indices = start + order;
        Unsafe.Add(ref indices, 1) = start + Unsafe.Add(ref order, 1);
        Unsafe.Add(ref indices, 2) = start + Unsafe.Add(ref order, 2);
        Unsafe.Add(ref indices, 3) = start + Unsafe.Add(ref order, 3);
        Unsafe.Add(ref indices, 4) = start + Unsafe.Add(ref order, 4);
        Unsafe.Add(ref indices, 5) = start + Unsafe.Add(ref order, 5);
    }
}
