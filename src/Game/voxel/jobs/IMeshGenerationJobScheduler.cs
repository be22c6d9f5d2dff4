using Engine.Rendering;

namespace VoxelEngine.Jobs;

/// <summary>
/// Meshes a container's grid without blocking the main thread. One scheduler per container: its
/// jobs run one after another in the order of the <see cref="Run"/> calls, and the calls complete
/// in that order too.
/// </summary>
public interface IMeshGenerationJobScheduler
{
    /// <summary>
    /// Copies <paramref name="voxels"/> at once (the caller may change the grid right after), meshes
    /// the copy on a worker and completes on the main thread, at the first frame that finds the job
    /// done, with <paramref name="mesh"/> rewritten, or with a new mesh when none (or a disposed one)
    /// was given.
    /// </summary>
    Task<Mesh> Run(NativeArray3d<int> voxels, Mesh? mesh);
}
