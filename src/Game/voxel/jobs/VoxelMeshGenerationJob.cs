using Engine.Jobs;

namespace VoxelEngine.Jobs;

/// <summary>
/// The plain mesher: one quad of four vertices of its own per merged face. Runs on a private copy
/// of the grid (its face flags are scribbled over) and fills <see cref="MeshData"/> with positions,
/// face normals, float colours and 32-bit indices.
/// </summary>
public struct VoxelMeshGenerationJob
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
        VoxelFaceWalker.Walk(Voxels.IsCreated ? Voxels.AsSpan() : [], SizeX, SizeY, SizeZ, ref emitter);
    }
}
