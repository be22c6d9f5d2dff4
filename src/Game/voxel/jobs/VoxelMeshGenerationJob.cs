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

        // Quads share no vertex, so the face normal is exactly what a normal recalculation would give.
        MeshData.Clear(withNormals: true);
        var emitter = new PlainFaceEmitter(MeshData);
        ReadOnlySpan<int> voxels = Voxels.IsCreated ? Voxels.AsSpan() : [];
        VoxelFaceWalker.Walk(voxels, MeshData, SizeX, SizeY, SizeZ, ref emitter, ChangedCells);
    }
}
