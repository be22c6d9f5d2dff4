namespace VoxelEngine.Jobs;

/// <summary>The sides of a voxel in the order the meshers emit them.</summary>
public enum VoxelFace
{
    NegativeY = 0,
    PositiveY = 1,
    NegativeZ = 2,
    PositiveZ = 3,
    NegativeX = 4,
    PositiveX = 5,
}
