/*
 * Covers the solid cells of a grid with boxes that do not overlap, in one scan with x fastest and
 * z slowest. At each free cell Decompose grows a box along the three axes, using Free, RowFree and
 * LayerFree to test the next cell, row or layer, and then marks its cells in an array made for
 * that call, so the rest of the scan passes over them. No state outlives a call, so the shared
 * Instance can serve several calls at once.
 */
using System.Numerics;
using Engine.Physics;

namespace VoxelEngine.Colliders;

/// <summary>
/// A plain greedy decomposition: the first solid cell left in buffer order starts a box that grows
/// along x over the run of solid cells, then along y while whole rows of it are solid and unused,
/// then along z while whole layers are. Keys count up from 0 in the order the boxes are found.
/// </summary>
public sealed class GreedyBoxDecomposition : IVoxelBoxDecomposition
{
    public static GreedyBoxDecomposition Instance { get; } = new();

    public void Decompose(in NativeArray3d<int> voxels, List<CompoundBox> into)
    {
        ArgumentNullException.ThrowIfNull(into);
        int sizeX = voxels.SizeX;
        int sizeY = voxels.SizeY;
        int sizeZ = voxels.SizeZ;
        if (!voxels.IsCreated || voxels.Length == 0)
        {
            return;
        }

        ReadOnlySpan<int> cells = voxels.NativeArray.AsSpan();
        bool[] used = new bool[cells.Length];
        int strideZ = sizeX * sizeY;
        for (int z = 0; z < sizeZ; z++)
        {
            for (int y = 0; y < sizeY; y++)
            {
                for (int x = 0; x < sizeX; x++)
                {
                    int start = x + (sizeX * y) + (strideZ * z);
                    if (!Free(cells, used, start))
                    {
                        continue;
                    }

                    int width = 1;
                    // The bound is needed because the index after a row's last cell is the next
                    // row's first cell.
                    while (x + width < sizeX && Free(cells, used, start + width))
                    {
                        width++;
                    }

                    int height = 1;
                    // The width is fixed by now: a run of 2 cells followed in the next row by a
                    // run of 3 from the same x gives a 2 × 2 box and, later, a 1 × 1 box.
                    while (y + height < sizeY && RowFree(cells, used, start + (sizeX * height), width))
                    {
                        height++;
                    }

                    int depth = 1;
                    while (z + depth < sizeZ && LayerFree(cells, used, start + (strideZ * depth), width, height, sizeX))
                    {
                        depth++;
                    }

                    for (int dz = 0; dz < depth; dz++)
                    {
                        for (int dy = 0; dy < height; dy++)
                        {
                            used.AsSpan(start + (sizeX * dy) + (strideZ * dz), width).Fill(true);
                        }
                    }

                    var size = new Vector3(width, height, depth);
                    var min = new Vector3(x - 1, y - 1, z - 1);
                    // A 2 × 1 × 1 box from cell (1, 1, 1) has its low corner at the origin and its
                    // centre at (1, 0.5, 0.5). The key is the list's current count, so numbering
                    // continues from there if the list already holds boxes.
                    into.Add(new CompoundBox(into.Count, min + (size * 0.5f), size));
                }
            }
        }
    }

    /// <summary>
    /// Any non-zero value counts as solid, so one box can span different voxel values.
    /// </summary>
    private static bool Free(ReadOnlySpan<int> cells, bool[] used, int index) => cells[index] != 0 && !used[index];

    private static bool RowFree(ReadOnlySpan<int> cells, bool[] used, int rowStart, int width)
    {
        for (int i = 0; i < width; i++)
        {
            if (!Free(cells, used, rowStart + i))
            {
                return false;
            }
        }

        return true;
    }

    private static bool LayerFree(ReadOnlySpan<int> cells, bool[] used, int layerStart, int width, int height, int sizeX)
    {
        for (int dy = 0; dy < height; dy++)
        {
            if (!RowFree(cells, used, layerStart + (sizeX * dy), width))
            {
                return false;
            }
        }

        return true;
    }
}
