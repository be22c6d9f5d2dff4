using Engine.Jobs;

namespace VoxelEngine.Jobs;

/// <summary>
/// The plain mesher: one quad of four vertices of its own per merged face. Reads its copy of the
/// grid (the face flags live in a scratch buffer of the output, so <see cref="Voxels"/> is left as
/// it was) and fills <see cref="MeshData"/> with positions, face normals, float colours and 32-bit indices.
/// </summary>
public struct VoxelMeshGenerationJob : IJob
{
    public int SizeX;
    public int SizeY;
    public int SizeZ;
    public VoxelMeshData MeshData;
    public NativeArray<int> Voxels;

    public readonly void Execute()
    {
        ArgumentNullException.ThrowIfNull(MeshData);

        // Quads share no vertex, so the face normal is exactly what a normal recalculation would give.
        MeshData.Clear(withNormals: true);
        var emitter = new PlainFaceEmitter(MeshData);
        ReadOnlySpan<int> voxels = Voxels.IsCreated ? Voxels.AsSpan() : [];
        VoxelFaceWalker.Walk(voxels, MeshData, SizeX, SizeY, SizeZ, ref emitter);
    }
}
