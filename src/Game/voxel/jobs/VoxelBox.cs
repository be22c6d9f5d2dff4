using System.Numerics;
using Engine.Physics;

namespace VoxelEngine.Jobs;

/// <summary>
/// One box of a cluster's collider in grid cells: the cells from (MinX, MinY, MinZ) up to, not including,
/// (MinX + SizeX, MinY + SizeY, MinZ + SizeZ). Every cell inside is solid.
/// </summary>
public readonly record struct VoxelBox(int MinX, int MinY, int MinZ, int SizeX, int SizeY, int SizeZ)
{
    public int Volume => SizeX * SizeY * SizeZ;

    /// <summary>
    /// The box's centre in the cluster's mesh space, where the meshers put cell (x, y, z) in
    /// [x − 1, x] × [y − 1, y] × [z − 1, z], so collider and render mesh line up.
    /// </summary>
    public Vector3 MeshCenter => new(MinX - 1 + (SizeX * 0.5f), MinY - 1 + (SizeY * 0.5f), MinZ - 1 + (SizeZ * 0.5f));

    public Vector3 MeshSize => new(SizeX, SizeY, SizeZ);

    public bool Contains(int x, int y, int z) =>
        x >= MinX && x < MinX + SizeX && y >= MinY && y < MinY + SizeY && z >= MinZ && z < MinZ + SizeZ;

    /// <summary>The box as a collider box in mesh space under the owner's key.</summary>
    public CompoundBox ToCompoundBox(int key) => new(key, MeshCenter, MeshSize);
}
