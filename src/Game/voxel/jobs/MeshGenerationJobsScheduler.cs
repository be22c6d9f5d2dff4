using Engine.Core;
using Engine.Jobs;
using Engine.Rendering;

namespace VoxelEngine.Jobs;

/// <summary>Meshes with the plain mesher; its meshes carry normals.</summary>
public sealed class MeshGenerationJobsScheduler(World world) : IMeshGenerationJobScheduler
{
    private readonly MeshJobsRunner _runner = new(world, optimized: false);

    /// <summary>The handle of the last mesh job scheduled; completed before the first.</summary>
    public JobHandle LastJobHandle => _runner.LastJobHandle;

    public Task<Mesh> Run(NativeArray3d<int> voxels, Mesh? mesh) => _runner.Run(voxels, mesh);
}
