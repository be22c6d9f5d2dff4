using System.Numerics;
using System.Runtime.CompilerServices;

namespace VoxelEngine.Jobs;

/// <summary>The vertex colour stream's value of a voxel: each colour byte / 255, alpha 1.</summary>
internal static class FaceColor
{
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vector4 Of(int voxel) => new(
        ((voxel >>> 24) & 0xFF) / 255f,
        ((voxel >>> 16) & 0xFF) / 255f,
        ((voxel >>> 8) & 0xFF) / 255f,
        1f);
}
