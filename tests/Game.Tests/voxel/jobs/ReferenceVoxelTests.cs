namespace Game.Tests.Voxel.Jobs;

/// <summary>The voxel tests written out cell by cell, as plainly as the rules read, to check the fast ones against.</summary>
internal static class ReferenceVoxelTests
{
    /// <summary>Voxels reached from the first voxel (lowest x, then y, then z) through any of the 26 neighbours.</summary>
    public static int FloodFill(int[] cells, int sizeX, int sizeY, int sizeZ)
    {
        int[] copy = (int[])cells.Clone();
        int Index(int x, int y, int z) => x + (sizeX * (y + (z * sizeY)));
        var queue = new Queue<(int X, int Y, int Z)>();
        for (int x = 0; x < sizeX && queue.Count == 0; x++)
        {
            for (int y = 0; y < sizeY && queue.Count == 0; y++)
            {
                for (int z = 0; z < sizeZ && queue.Count == 0; z++)
                {
                    if (copy[Index(x, y, z)] != 0)
                    {
                        queue.Enqueue((x, y, z));
                    }
                }
            }
        }

        int count = 0;
        while (queue.Count > 0)
        {
            var (x, y, z) = queue.Dequeue();
            if (copy[Index(x, y, z)] == 0)
            {
                continue;
            }

            copy[Index(x, y, z)] = 0;
            count++;
            for (int dx = -1; dx <= 1; dx++)
            {
                for (int dy = -1; dy <= 1; dy++)
                {
                    for (int dz = -1; dz <= 1; dz++)
                    {
                        int nx = x + dx, ny = y + dy, nz = z + dz;
                        if ((dx | dy | dz) != 0 && nx >= 0 && nx < sizeX && ny >= 0 && ny < sizeY && nz >= 0 && nz < sizeZ
                            && copy[Index(nx, ny, nz)] != 0)
                        {
                            queue.Enqueue((nx, ny, nz));
                        }
                    }
                }
            }
        }

        return count;
    }
}
