using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;
using System.Runtime.Intrinsics.X86;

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

    private static readonly Vector128<float>[] CornerSteps = Widen(Corners);

    private static readonly Vector128<float>[] NormalPatterns = Patterns(FaceNormals);

    /// <summary>The first four and the last two corners of each kind's two triangles (<see cref="Triangles"/>), to add to the first vertex.</summary>
    private static readonly Vector128<uint>[] FirstTriangle = [.. Enumerable.Range(0, 6).Select(k =>
        Vector128.Create(Triangles[k * 6], Triangles[(k * 6) + 1], Triangles[(k * 6) + 2], (uint)Triangles[(k * 6) + 3]))];

    private static readonly ulong[] LastTwo = [.. Enumerable.Range(0, 6).Select(k => Triangles[(k * 6) + 4] | ((ulong)Triangles[(k * 6) + 5] << 32))];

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
        var origin = Vector128.Create(x - 1, y - 1, z - 1, 0f);
        var along = Vector128.Create((float)first);
        var across = Vector128.Create((float)second);
        ref Vector128<float> corner = ref Unsafe.Add(ref MemoryMarshal.GetArrayDataReference(CornerSteps), kind * 12);

        // AddVertices and AddIndices make the room (and a spare vertex for the last corner's fourth
        // float), so the writes need no bounds checks of their own.
        int v = _data.AddVertices(4);
        ref float positions = ref Unsafe.As<Vector3, float>(ref Unsafe.Add(ref MemoryMarshal.GetArrayDataReference(_data.PositionBuffer), v));
        Vector128<float> p0 = origin + corner + (Unsafe.Add(ref corner, 1) * along) + (Unsafe.Add(ref corner, 2) * across);
        Vector128<float> p1 = origin + Unsafe.Add(ref corner, 3) + (Unsafe.Add(ref corner, 4) * along) + (Unsafe.Add(ref corner, 5) * across);
        Vector128<float> p2 = origin + Unsafe.Add(ref corner, 6) + (Unsafe.Add(ref corner, 7) * along) + (Unsafe.Add(ref corner, 8) * across);
        Vector128<float> p3 = origin + Unsafe.Add(ref corner, 9) + (Unsafe.Add(ref corner, 10) * along) + (Unsafe.Add(ref corner, 11) * across);
        if (Sse41.IsSupported)
        {
            // The four corners' twelve floats as three whole vectors, so no write overlaps another.
            Sse41.Insert(p0, p1, 0b00_11_0000).StoreUnsafe(ref positions, 0);
            Sse.Shuffle(p1, p2, 0b01_00_10_01).StoreUnsafe(ref positions, 4);
            Sse.Shuffle(Sse.Shuffle(p2, p3, 0b00_00_10_10), p3, 0b10_01_10_00).StoreUnsafe(ref positions, 8);
        }
        else
        {
            p0.StoreUnsafe(ref positions, 0);
            p1.StoreUnsafe(ref positions, 3);
            p2.StoreUnsafe(ref positions, 6);
            p3.StoreUnsafe(ref positions, 9);
        }

        // Four normals are twelve floats: three vectors of the repeating pattern.
        ref Vector128<float> pattern = ref Unsafe.Add(ref MemoryMarshal.GetArrayDataReference(NormalPatterns), kind * 3);
        ref float normals = ref Unsafe.As<Vector3, float>(ref Unsafe.Add(ref MemoryMarshal.GetArrayDataReference(_data.NormalBuffer), v));
        pattern.StoreUnsafe(ref normals, 0);
        Unsafe.Add(ref pattern, 1).StoreUnsafe(ref normals, 4);
        Unsafe.Add(ref pattern, 2).StoreUnsafe(ref normals, 8);

        Vector4 color = _color;
        ref Vector4 colors = ref Unsafe.Add(ref MemoryMarshal.GetArrayDataReference(_data.ColorBuffer), v);
        colors = color;
        Unsafe.Add(ref colors, 1) = color;
        Unsafe.Add(ref colors, 2) = color;
        Unsafe.Add(ref colors, 3) = color;

        int n = _data.AddIndices(6);
        ref uint indices = ref Unsafe.Add(ref MemoryMarshal.GetArrayDataReference(_data.IndexBuffer), n);
        (Vector128.Create((uint)v) + Unsafe.Add(ref MemoryMarshal.GetArrayDataReference(FirstTriangle), kind)).StoreUnsafe(ref indices, 0);
        Unsafe.WriteUnaligned(
            ref Unsafe.As<uint, byte>(ref Unsafe.Add(ref indices, 4)),
            ((ulong)(uint)v * 0x1_0000_0001UL) + Unsafe.Add(ref MemoryMarshal.GetArrayDataReference(LastTwo), kind));
    }

    private static Vector128<float>[] Widen(Vector3[] table) => [.. table.Select(v => Vector128.Create(v.X, v.Y, v.Z, 0f))];

    private static Vector128<float>[] Patterns(Vector3[] normals)
    {
        var patterns = new Vector128<float>[normals.Length * 3];
        for (int k = 0; k < normals.Length; k++)
        {
            Vector3 n = normals[k];
            patterns[(k * 3) + 0] = Vector128.Create(n.X, n.Y, n.Z, n.X);
            patterns[(k * 3) + 1] = Vector128.Create(n.Y, n.Z, n.X, n.Y);
            patterns[(k * 3) + 2] = Vector128.Create(n.Z, n.X, n.Y, n.Z);
        }

        return patterns;
    }
}
