using Engine.Jobs;
using Engine.Physics;

namespace VoxelEngine.Colliders;

/// <summary>Decomposes a private copy of a cluster's grid into collider boxes on a worker.</summary>
public struct ColliderBoxesJob : IJob
{
    /// <summary>The job's own copy of the grid; freed when the job completes.</summary>
    public NativeArray3d<int> Voxels;

    public IVoxelBoxDecomposition Decomposition;

    /// <summary>Receives the boxes, in mesh space.</summary>
    public List<CompoundBox> Result;

    public readonly void Execute() => Decomposition.Decompose(Voxels, Result);
}
