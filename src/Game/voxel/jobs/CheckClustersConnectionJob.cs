using System.Numerics;
using Engine.Jobs;

namespace VoxelEngine.Jobs;

/// <summary>
/// The contact test of two clusters: true when a surface voxel of one shares a face with, or coincides
/// with, a surface voxel of two, both placed in their parent's space at one unit per voxel. Voxels that
/// meet only along an edge or at a corner do not touch. The grids are copied (as bits) when the job is
/// made, unless the clusters' boxes are already too far apart to touch.
/// </summary>
public struct CheckClustersConnectionJob : IJob
{
    /// <summary>How far apart two boxes may be and still be tested voxel by voxel.</summary>
    public const float Epsilon = 0.01f;

    public Vector3 ChunkOnePos;
    public Vector3 ChunkTwoPos;

    /// <summary>One element: the clusters touch.</summary>
    public NativeArray<bool> Result;

    internal ContactSurfaces? Surfaces;

    /// <summary>Copies the grids on the calling thread; <paramref name="surfaces"/> is scratch the job owns until it completes.</summary>
    internal CheckClustersConnectionJob(in NativeArray3d<int> one, Vector3 onePos, in NativeArray3d<int> two, Vector3 twoPos, NativeArray<bool> result, ContactSurfaces surfaces)
    {
        ChunkOnePos = onePos;
        ChunkTwoPos = twoPos;
        Result = result;
        Surfaces = null;
        if (BoxesMeet(onePos, new Vector3(one.SizeX, one.SizeY, one.SizeZ), twoPos, new Vector3(two.SizeX, two.SizeY, two.SizeZ)))
        {
            surfaces.Load(one, two);
            Surfaces = surfaces;
        }
    }

    public CheckClustersConnectionJob(in NativeArray3d<int> one, Vector3 onePos, in NativeArray3d<int> two, Vector3 twoPos, NativeArray<bool> result)
        : this(one, onePos, two, twoPos, result, new ContactSurfaces())
    {
    }

    /// <summary>Leaves <see cref="Result"/> false unless the clusters touch.</summary>
    public readonly void Execute()
    {
        if (Surfaces is not null && Surfaces.Touch(ChunkOnePos, ChunkTwoPos))
        {
            Result[0] = true;
        }
    }

    /// <summary>True when the cell is inside the grid and all six of its face neighbours are inside and solid.</summary>
    public static bool IsVoxelInner(in NativeArray3d<int> voxels, int x, int y, int z) => ContactSurfaces.IsVoxelInner(voxels, x, y, z);

    /// <summary>The test on the calling thread.</summary>
    public static bool Touch(in NativeArray3d<int> one, Vector3 onePos, in NativeArray3d<int> two, Vector3 twoPos)
    {
        using var result = new NativeArray<bool>(1, Allocator.Temp);
        new CheckClustersConnectionJob(one, onePos, two, twoPos, result).Execute();
        return result[0];
    }

    /// <summary>
    /// The box rejection, axis by axis: the gap between the boxes, from one to two when two lies on the
    /// positive side, else from two to one, may be at most <see cref="Epsilon"/>.
    /// </summary>
    private static bool BoxesMeet(Vector3 onePos, Vector3 oneSize, Vector3 twoPos, Vector3 twoSize) =>
        AxisMeets(twoPos.X - onePos.X, oneSize.X, twoSize.X)
        && AxisMeets(twoPos.Y - onePos.Y, oneSize.Y, twoSize.Y)
        && AxisMeets(twoPos.Z - onePos.Z, oneSize.Z, twoSize.Z);

    private static bool AxisMeets(float d, float oneSize, float twoSize) => (d > 0 ? d - oneSize : MathF.Abs(d) - twoSize) <= Epsilon;
}
