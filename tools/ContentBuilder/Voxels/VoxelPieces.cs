/*
 * Flood-fills a flat cell array, ordered x fastest, then y, then z, to split its non-zero cells
 * into pieces joined through faces; cells that meet only at an edge or corner stay separate.
 */
namespace Halvrick.ContentBuilder.Voxels;

/// <summary>How many face-connected pieces the solid cells of a grid form.</summary>
public static class VoxelPieces
{
    public static int Count(ReadOnlySpan<int> cells, int sizeX, int sizeY, int sizeZ) => Find(cells, sizeX, sizeY, sizeZ).Count;

    /// <summary>Each piece as its cell count and its first cell in record order, largest first.</summary>
    public static List<(int Cells, int X, int Y, int Z)> Find(ReadOnlySpan<int> cells, int sizeX, int sizeY, int sizeZ)
    {
        var found = new List<(int Cells, int X, int Y, int Z)>();
        var seen = new bool[cells.Length];
        var stack = new Stack<int>();
        for (var start = 0; start < cells.Length; start++)
        {
            if (cells[start] == 0 || seen[start])
            {
                continue;
            }

            var size = 0;
            // Marked when pushed, not when popped, so a cell reached from two neighbours is
            // counted once.
            seen[start] = true;
            stack.Push(start);
            while (stack.Count > 0)
            {
                var i = stack.Pop();
                size++;
                // Undoes x + sizeX * (y + z * sizeY): with sizeX 4 and sizeY 3, index 17 gives (1,
                // 1, 1).
                var x = i % sizeX;
                var y = i / sizeX % sizeY;
                var z = i / (sizeX * sizeY);
                // Without the edge tests, i - 1 at x = 0 would join the last cell of the previous
                // row.
                Visit(cells, seen, stack, x > 0, i - 1);
                Visit(cells, seen, stack, x < sizeX - 1, i + 1);
                Visit(cells, seen, stack, y > 0, i - sizeX);
                Visit(cells, seen, stack, y < sizeY - 1, i + sizeX);
                Visit(cells, seen, stack, z > 0, i - (sizeX * sizeY));
                Visit(cells, seen, stack, z < sizeZ - 1, i + (sizeX * sizeY));
            }

            found.Add((size, start % sizeX, start / sizeX % sizeY, start / (sizeX * sizeY)));
        }

        // List.Sort is unstable, so pieces of equal size have no guaranteed order.
        found.Sort((a, b) => b.Cells.CompareTo(a.Cells));
        return found;
    }

    private static void Visit(ReadOnlySpan<int> cells, bool[] seen, Stack<int> stack, bool inside, int i)
    {
        // Testing inside first keeps an out-of-range i from being read.
        if (inside && cells[i] != 0 && !seen[i])
        {
            seen[i] = true;
            stack.Push(i);
        }
    }
}
