using Engine.Physics;

namespace VoxelEngine.Colliders;

/// <summary>
/// Splits the solid cells of a grid into boxes for a cluster's compound collider. Runs on a worker
/// over a private copy of the grid, so an implementation keeps no state between calls (or only
/// state of its own per call).
/// </summary>
public interface IVoxelBoxDecomposition
{
    /// <summary>
    /// Appends boxes that together cover every solid cell of <paramref name="voxels"/> exactly once
    /// and nothing else, in mesh space (cell (x, y, z) fills [x − 1, x] × [y − 1, y] × [z − 1, z], as
    /// the meshers lay it), each under its own key.
    /// </summary>
    void Decompose(in NativeArray3d<int> voxels, List<CompoundBox> into);
}
