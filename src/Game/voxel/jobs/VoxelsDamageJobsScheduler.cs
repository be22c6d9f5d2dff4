using Engine.Core;
using Engine.Jobs;

namespace VoxelEngine.Jobs;

/// <summary>
/// Runs a cluster's carves over the live grid, finished before it returns, so the grid is never touched
/// by two threads. The carve runs on the calling thread: it waited for the job anyway, and a sphere of a
/// few hundred cells costs less than waking a worker, which on a busy machine can take milliseconds.
/// </summary>
public sealed class VoxelsDamageJobsScheduler(World world)
{
    private readonly World _world = world ?? throw new ArgumentNullException(nameof(world));

    /// <summary>The voxels removed, in a list of the given allocation kind that the caller frees. Finished when it returns.</summary>
    public Task<NativeList<VoxelData>> Run(NativeArray3d<int> voxels, int radius, (int X, int Y, int Z) localPoint, Allocator allocator)
    {
        var result = new NativeList<VoxelData>(64, allocator);
        try
        {
            ObjectDisposedException.ThrowIf(_world.IsDisposed, _world);
            new DamageVoxelsJob { Radius = radius, LocalPoint = localPoint, Voxels = voxels, Result = result }.Execute();
            return Task.FromResult(result);
        }
        catch
        {
            result.Dispose();
            throw;
        }
    }
}
