using Engine.Core;
using Engine.Jobs;

namespace VoxelEngine.Jobs;

/// <summary>Runs a cluster's carves: on a worker over the live grid, waited for at once, so the grid is never touched by two threads.</summary>
public sealed class VoxelsDamageJobsScheduler(World world)
{
    private readonly JobScheduler _jobs = JobScheduler.Of(world ?? throw new ArgumentNullException(nameof(world)));

    /// <summary>The voxels removed, in a list of the given allocation kind that the caller frees. Finished when it returns.</summary>
    public Task<NativeList<VoxelData>> Run(NativeArray3d<int> voxels, int radius, (int X, int Y, int Z) localPoint, Allocator allocator)
    {
        var result = new NativeList<VoxelData>(64, allocator);
        try
        {
            _jobs.Schedule(new DamageVoxelsJob { Radius = radius, LocalPoint = localPoint, Voxels = voxels, Result = result }).Complete();
            return Task.FromResult(result);
        }
        catch
        {
            result.Dispose();
            throw;
        }
    }
}
