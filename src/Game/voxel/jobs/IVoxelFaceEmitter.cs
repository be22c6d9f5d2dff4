namespace VoxelEngine.Jobs;

/// <summary>
/// Receives the merged faces of a walk over a grid. <paramref name="first"/> and
/// <paramref name="second"/> in <see cref="Emit"/> are the rectangle's extents: width and depth for
/// the y faces, width and height for the z faces, depth and height for the x faces.
/// </summary>
internal interface IVoxelFaceEmitter
{
    void BeginCell(int voxel);

    void Emit(VoxelFace face, int x, int y, int z, int first, int second);
}
