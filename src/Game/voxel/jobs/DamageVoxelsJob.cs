using Engine.Jobs;

namespace VoxelEngine.Jobs;

/// <summary>
/// Carves a sphere out of a live grid (shared, not copied: the main thread waits for the job) and
/// lists the voxels it removed, ordered by x, then y, then z. Only the part of the sphere's cube
/// that lies inside the grid is visited.
/// </summary>
public struct DamageVoxelsJob : IJob
{
    /// <summary>In voxels; below 0 nothing is carved, 0 is the centre cell alone.</summary>
    public int Radius;

    /// <summary>The sphere's centre cell; it may lie outside the grid.</summary>
    public (int X, int Y, int Z) LocalPoint;

    public NativeArray3d<int> Voxels;

    public NativeList<VoxelData> Result;

    public readonly void Execute()
    {
        NativeArray3d<int> voxels = Voxels;
        int radius = Radius;
        if (radius < 0 || !voxels.IsCreated || voxels.Length == 0)
        {
            return;
        }

        (int cx, int cy, int cz) = LocalPoint;
        long radiusSquared = (long)radius * radius;
        int x0 = Math.Max(-radius, -cx);
        int x1 = Math.Min(radius, voxels.SizeX - 1 - cx);
        int y0 = Math.Max(-radius, -cy);
        int y1 = Math.Min(radius, voxels.SizeY - 1 - cy);
        int z0 = Math.Max(-radius, -cz);
        int z1 = Math.Min(radius, voxels.SizeZ - 1 - cz);
        for (int dx = x0; dx <= x1; dx++)
        {
            for (int dy = y0; dy <= y1; dy++)
            {
                long xy = ((long)dx * dx) + ((long)dy * dy);
                if (xy > radiusSquared)
                {
                    continue;
                }

                for (int dz = z0; dz <= z1; dz++)
                {
                    if (xy + ((long)dz * dz) > radiusSquared)
                    {
                        continue;
                    }

                    int x = cx + dx;
                    int y = cy + dy;
                    int z = cz + dz;
                    ref int cell = ref voxels[x, y, z];
                    if (cell != 0)
                    {
                        Result.Add(VoxelData.FromVoxel(x, y, z, cell));
                        cell = 0;
                    }
                }
            }
        }
    }
}
