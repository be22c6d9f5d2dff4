using Engine.Core;
using Engine.Jobs;
using Engine.Tasks;

namespace VoxelEngine.Jobs;

/// <summary>
/// Decomposes a cluster's grid into collider boxes on a worker, one scheduler per cluster: its jobs run
/// one after another in call order, so a later decomposition never lands before an earlier one. The grid
/// is copied at the call, so the caller may carve the live grid at once. Repeated runs reuse their
/// scratch and allocate only the result list.
/// </summary>
public sealed class BoxDecompositionJobsScheduler
{
    private readonly JobChain _chain;
    private readonly FrameScheduler _frames;
    private readonly Stack<BoxDecomposer> _spares = new();

    public BoxDecompositionJobsScheduler(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        _chain = new JobChain(JobScheduler.Of(world));
        _frames = FrameScheduler.Of(world);
    }

    /// <summary>
    /// The boxes of <paramref name="voxels"/> in grid cells, handed over on the main thread at the first
    /// frame that finds the job done (at once when it already is). The caller frees the list.
    /// </summary>
    public async Task<NativeList<VoxelBox>> Run(NativeArray3d<int> voxels, Allocator allocator = Allocator.Persistent)
    {
        var decomposer = Rent();
        var boxes = new NativeList<VoxelBox>(64, allocator);
        try
        {
            var handle = _chain.Schedule(new BoxDecompositionJob(voxels, boxes, decomposer));
            while (!handle.IsCompleted)
            {
                await _frames.NextFrame();
            }

            handle.Complete();
            return boxes;
        }
        catch
        {
            boxes.Dispose();
            throw;
        }
        finally
        {
            _spares.Push(decomposer);
        }
    }

    /// <summary>
    /// The forced form: the same job, after this scheduler's earlier ones, waited for at once on the
    /// calling (main) thread. The caller frees the list.
    /// </summary>
    public NativeList<VoxelBox> RunNow(NativeArray3d<int> voxels, Allocator allocator = Allocator.Persistent)
    {
        var decomposer = Rent();
        var boxes = new NativeList<VoxelBox>(64, allocator);
        try
        {
            _chain.Schedule(new BoxDecompositionJob(voxels, boxes, decomposer)).Complete();
            return boxes;
        }
        catch
        {
            boxes.Dispose();
            throw;
        }
        finally
        {
            _spares.Push(decomposer);
        }
    }

    private BoxDecomposer Rent() => _spares.Count > 0 ? _spares.Pop() : new BoxDecomposer();
}
