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

    public readonly void Execute()
    {
        ArgumentNullException.ThrowIfNull(MeshData);

        MeshData.Clear(withNormals: false);
        var emitter = new SharedCornerFaceEmitter(MeshData);
        ReadOnlySpan<int> voxels = Voxels.IsCreated ? Voxels.AsSpan() : [];
        VoxelFaceWalker.Walk(voxels, MeshData, SizeX, SizeY, SizeZ, ref emitter);
    }
}
