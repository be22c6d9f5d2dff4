using Engine.Jobs;

namespace VoxelEngine.Jobs;

/// <summary>
/// The greedy box decomposition of a cluster's solid voxels for its compound collider, as a worker job.
/// The grid is copied (as bits) when the job is made, so the live grid may be carved on while it runs;
/// the boxes are appended to <see cref="Result"/> in grid cells.
/// </summary>
public struct BoxDecompositionJob : IJob
{
    public NativeList<VoxelBox> Result;

    internal BoxDecomposer Decomposer;

    /// <summary>Copies <paramref name="voxels"/> on the calling thread; <paramref name="decomposer"/> is scratch the job owns until it completes.</summary>
    internal BoxDecompositionJob(in NativeArray3d<int> voxels, NativeList<VoxelBox> result, BoxDecomposer decomposer)
    {
        Result = result;
        Decomposer = decomposer;
        decomposer.Load(voxels.IsCreated ? voxels.NativeArray.AsSpan() : [], voxels.SizeX, voxels.SizeY, voxels.SizeZ);
    }

    public BoxDecompositionJob(in NativeArray3d<int> voxels, NativeList<VoxelBox> result)
        : this(voxels, result, new BoxDecomposer())
    {
    }

    public readonly void Execute() => Decomposer.Run(Result);

    /// <summary>The decomposition on the calling thread, appended to <paramref name="into"/>.</summary>
    public static void Decompose(in NativeArray3d<int> voxels, NativeList<VoxelBox> into) =>
        new BoxDecompositionJob(voxels, into).Execute();
}
