namespace VoxelEngine;

public static class Constants
{
    /// <summary>Mass of one voxel of a collapsed cluster.</summary>
    public const float VoxelWeight = 1f;
}
