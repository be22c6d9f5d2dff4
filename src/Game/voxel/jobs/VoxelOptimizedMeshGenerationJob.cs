using Engine.Jobs;

namespace VoxelEngine.Jobs;

/// <summary>
/// The optimized mesher: the same faces as <see cref="VoxelMeshGenerationJob"/>, but the faces of
/// one cell share corner vertices. Its meshes carry no normals.
/// </summary>
public struct VoxelOptimizedMeshGenerationJob : IJob
{
    public int SizeX;
    public int SizeY;
    public int SizeZ;
    public VoxelMeshData MeshData;
    public NativeArray<int> Voxels;

    /// <summary>
    /// The cells (indices, x fastest) that may differ from the grid <see cref="MeshData"/> was last
    /// meshed from; every other cell must be as it was then. The bit views of the grid are then only
    /// compared and rebuilt there, so a rebuild after a hit costs what the hit changed. Null (the
    /// default): any cell may have changed, and the whole grid is compared.
    /// </summary>
    public Range? ChangedCells;

    public readonly void Execute()
    {
        ArgumentNullException.ThrowIfNull(MeshData);

        MeshData.Clear(withNormals: false);
        var emitter = new SharedCornerFaceEmitter(MeshData);
        ReadOnlySpan<int> voxels = Voxels.IsCreated ? Voxels.AsSpan() : [];
        VoxelFaceWalker.Walk(voxels, MeshData, SizeX, SizeY, SizeZ, ref emitter, ChangedCells);
    }
}
