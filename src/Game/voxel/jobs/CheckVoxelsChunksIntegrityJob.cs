using Engine.Jobs;

namespace VoxelEngine.Jobs;

/// <summary>
/// The integrity test of one cluster: how many voxels its first voxel reaches through face, edge or corner
/// contact. The grid is copied when the job is made (as bits, a thirty-second of the cells' size), so the
/// live grid may be carved on while the job runs; <see cref="Result"/> receives the count.
/// </summary>
public struct CheckVoxelsChunksIntegrityJob : IJob
{
    /// <summary>One element: the number of voxels reached.</summary>
    public NativeArray<int> Result;

    internal IntegrityFloodFill Fill;

    /// <summary>Copies <paramref name="voxels"/> on the calling thread; <paramref name="fill"/> is scratch that the job then owns until it completes.</summary>
    internal CheckVoxelsChunksIntegrityJob(in NativeArray3d<int> voxels, NativeArray<int> result, IntegrityFloodFill fill)
    {
        Result = result;
        Fill = fill;
        fill.Load(voxels.IsCreated ? voxels.NativeArray.AsSpan() : [], voxels.SizeX, voxels.SizeY, voxels.SizeZ);
    }

    public CheckVoxelsChunksIntegrityJob(in NativeArray3d<int> voxels, NativeArray<int> result)
        : this(voxels, result, new IntegrityFloodFill())
    {
    }

    public readonly void Execute() => Result[0] = Fill.Run();

    /// <summary>
    /// The count on the calling thread. An empty grid counts 0; a grid whose pieces meet at one corner
    /// counts whole.
    /// </summary>
    public static int CountReachable(in NativeArray3d<int> voxels)
    {
        var fill = new IntegrityFloodFill();
        fill.Load(voxels.IsCreated ? voxels.NativeArray.AsSpan() : [], voxels.SizeX, voxels.SizeY, voxels.SizeZ);
        return fill.Run();
    }
}
