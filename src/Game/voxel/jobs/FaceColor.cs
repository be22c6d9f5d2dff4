using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace VoxelEngine.Jobs;

/// <summary>The vertex colour stream's value of a voxel: each colour byte / 255, alpha 1.</summary>
internal static class FaceColor
{
    // The same quotients, looked up once per cell instead of divided.
    private static readonly float[] Bytes = [.. Enumerable.Range(0, 256).Select(b => b / 255f)];

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vector4 Of(int voxel)
    {
        ref float bytes = ref MemoryMarshal.GetArrayDataReference(Bytes);
        return new(
            Unsafe.Add(ref bytes, (voxel >>> 24) & 0xFF),
            Unsafe.Add(ref bytes, (voxel >>> 16) & 0xFF),
            Unsafe.Add(ref bytes, (voxel >>> 8) & 0xFF),
            1f);
    }
}
