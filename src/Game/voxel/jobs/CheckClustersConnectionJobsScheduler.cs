using Engine.Core;
using Engine.Jobs;
using Engine.Tasks;
using VoxelEngine.Destructions;

namespace VoxelEngine.Jobs;

/// <summary>
/// Runs the contact test of two clusters on a worker and answers on the main thread. The grids are copied
/// at the call, so the live grids may be damaged while the test runs; completion is tested at once and then
/// once per frame. Tests started without waiting for the previous one run side by side, each with scratch
/// of its own taken from this scheduler's spares.
/// </summary>
public sealed class CheckClustersConnectionJobsScheduler
{
    private readonly JobScheduler _jobs;
    private readonly FrameScheduler _frames;
    private readonly Stack<ContactSurfaces> _spares = new();
    private JobHandle _lastJobHandle;

    public CheckClustersConnectionJobsScheduler(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        _jobs = JobScheduler.Of(world);
        _frames = FrameScheduler.Of(world);
    }

    /// <summary>
    /// True when the two clusters touch, their positions taken in their parents' space. With
    /// <paramref name="waitPrevious"/> the test runs after the one this scheduler started last.
    /// </summary>
    public Task<bool> Run(IDestructibleCluster clusterA, IDestructibleCluster clusterB, bool waitPrevious)
    {
        ArgumentNullException.ThrowIfNull(clusterA);
        ArgumentNullException.ThrowIfNull(clusterB);
        return Run(clusterA.Voxels, clusterA.Transform.LocalPosition, clusterB.Voxels, clusterB.Transform.LocalPosition, waitPrevious);
    }

    /// <summary>The same test over two grids placed at the given positions.</summary>
    public async Task<bool> Run(NativeArray3d<int> one, System.Numerics.Vector3 onePos, NativeArray3d<int> two, System.Numerics.Vector3 twoPos, bool waitPrevious)
    {
        var surfaces = _spares.Count > 0 ? _spares.Pop() : new ContactSurfaces();
        var result = new NativeArray<bool>(1, Allocator.Persistent);
        try
        {
            var job = new CheckClustersConnectionJob(one, onePos, two, twoPos, result, surfaces);
            var after = waitPrevious && !_lastJobHandle.IsCompleted ? _lastJobHandle : default;
            var handle = _jobs.Schedule(job, after);
            _lastJobHandle = handle;
            while (!handle.IsCompleted)
            {
                await _frames.NextFrame();
            }

            handle.Complete();
            return result[0];
        }
        finally
        {
            result.Dispose();
            _spares.Push(surfaces);
        }
    }
}
