using Engine.Core;
using Engine.Jobs;
using Engine.Tasks;

namespace VoxelEngine.Jobs;

/// <summary>
/// Runs the integrity test of a cluster on a worker and answers on the main thread whether the cluster is
/// still in one piece. The frame is never blocked: the grid is copied, the job scheduled and its
/// completion tested at once and then once per frame. Runs of one scheduler may overlap; each has its own
/// scratch, taken from the scheduler's spares so that repeated checks allocate nothing.
/// </summary>
public sealed class VoxelsIntegrityJobsScheduler
{
    private readonly JobScheduler _jobs;
    private readonly FrameScheduler _frames;
    private readonly Stack<IntegrityFloodFill> _spares = new();

    public VoxelsIntegrityJobsScheduler(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        _jobs = JobScheduler.Of(world);
        _frames = FrameScheduler.Of(world);
    }

    /// <summary>
    /// True when the voxels reachable from the grid's first voxel number at least
    /// <paramref name="integralCount"/> (the cluster's voxel count). Call on the main thread.
    /// </summary>
    public async Task<bool> Run(NativeArray3d<int> voxels, int integralCount)
    {
        var fill = _spares.Count > 0 ? _spares.Pop() : new IntegrityFloodFill();
        var result = new NativeArray<int>(1, Allocator.Persistent);
        try
        {
            var handle = _jobs.Schedule(new CheckVoxelsChunksIntegrityJob(voxels, result, fill));
            while (!handle.IsCompleted)
            {
                await _frames.NextFrame();
            }

            handle.Complete();
            return result[0] >= integralCount;
        }
        finally
        {
            result.Dispose();
            _spares.Push(fill);
        }
    }
}
