/*
 * Gives slow, direct answers to two questions about voxel grids: how many cells hang together with
 * the first solid one, and whether the surfaces of two placed grids meet. FloodFill takes a flat
 * array in which x runs fastest, while Touch reads two native grids and uses Inner to leave out
 * buried cells. The methods share no state and leave the grids they are given unchanged, so the
 * same input can then go to another implementation.
 */
using System.Numerics;
using VoxelEngine;

namespace Game.Tests.Voxel.Jobs;

/// <summary>The voxel tests written out cell by cell, as plainly as the rules read, to check the fast ones against.</summary>
internal static class ReferenceVoxelTests
{
    /// <summary>Voxels reached from the first voxel (lowest x, then y, then z) through any of the 26 neighbours.</summary>
    public static int FloodFill(int[] cells, int sizeX, int sizeY, int sizeZ)
    {
        // Visited cells are zeroed below, so the walk works on a clone and the caller's array
        // stays intact.
        int[] copy = (int[])cells.Clone();
        int Index(int x, int y, int z) => x + (sizeX * (y + (z * sizeY)));
        var queue = new Queue<(int X, int Y, int Z)>();
        // The queue doubles as the stop signal: once a seed is in it, all three loops end. A grid
        // with no solid cell leaves it empty and the result is 0.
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
            // A cell is cleared when dequeued, not when queued, so several neighbours may have
            // queued it; later copies are skipped here and it counts once.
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

    /// <summary>The contact test pair by pair: box rejection, then every surface voxel of one against every one of two.</summary>
    public static bool Touch(NativeArray3d<int> one, Vector3 onePos, NativeArray3d<int> two, Vector3 twoPos)
    {
        float[] d = [twoPos.X - onePos.X, twoPos.Y - onePos.Y, twoPos.Z - onePos.Z];
        int[] oneSize = [one.SizeX, one.SizeY, one.SizeZ];
        int[] twoSize = [two.SizeX, two.SizeY, two.SizeZ];
        for (int axis = 0; axis < 3; axis++)
        {
            // Positions mark each grid's low corner, so the size of the lower grid is what counts.
            // With one 2 cells long at 0 and two at 3, the gap is 3 - 2 = 1 and they are apart; at
            // 2 the gap is 0 and the search goes on.
            float gap = d[axis] > 0 ? d[axis] - oneSize[axis] : MathF.Abs(d[axis]) - twoSize[axis];
            if (gap > 0.01f)
            {
                return false;
            }
        }

        for (int i = 0; i < one.SizeX; i++)
        {
            for (int j = 0; j < one.SizeY; j++)
            {
                for (int k = 0; k < one.SizeZ; k++)
                {
                    if (one[i, j, k] == 0 || Inner(one, i, j, k))
                    {
                        continue;
                    }

                    for (int l = 0; l < two.SizeX; l++)
                    {
                        for (int m = 0; m < two.SizeY; m++)
                        {
                            for (int n = 0; n < two.SizeZ; n++)
                            {
                                // The three axis distances are summed: face neighbours give 1 and
                                // pass, while cells meeting only at an edge give 2 and fail. The
                                // extra 0.01 absorbs rounding.
                                if (two[l, m, n] != 0 && !Inner(two, l, m, n)
                                    && MathF.Abs(onePos.X + i - (twoPos.X + l)) + MathF.Abs(onePos.Y + j - (twoPos.Y + m)) + MathF.Abs(onePos.Z + k - (twoPos.Z + n)) <= 1.01f)
                                {
                                    return true;
                                }
                            }
                        }
                    }
                }
            }
        }

        return false;
    }

    /// <summary>
    /// True when all six face neighbours are solid. Coordinates outside the grid count as empty, so
    /// a cell on the border is never inner.
    /// </summary>
    private static bool Inner(NativeArray3d<int> g, int x, int y, int z)
    {
        bool Solid(int a, int b, int c) => g.IsCoordsValid(a, b, c) && g[a, b, c] != 0;
        return g.IsCoordsValid(x, y, z) && Solid(x + 1, y, z) && Solid(x - 1, y, z) && Solid(x, y + 1, z) && Solid(x, y - 1, z) && Solid(x, y, z + 1) && Solid(x, y, z - 1);
    }
}
