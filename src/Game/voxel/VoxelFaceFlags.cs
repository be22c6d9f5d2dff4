namespace VoxelEngine;

/// <summary>
/// The meshers' working bits in a voxel's low byte: a side is done when its neighbour is solid
/// or an emitted face already covers it.
/// </summary>
public static class VoxelFaceFlags
{
    public const int PositiveZ = 1;
    public const int PositiveY = 2;
    public const int PositiveX = 4;
    public const int NegativeX = 8;
    public const int NegativeZ = 16;
    public const int NegativeY = 32;

    public const int All = 63;
}
