using System.Numerics;
using Engine.Jobs;

namespace VoxelEngine.Jobs;

/// <summary>
/// Greedy box decomposition over the bit copy of a grid: the lowest solid cell left (in buffer order)
/// starts a box that grows along x as far as the run goes, then along y while whole rows of that run are
/// solid and unused, then along z while whole layers are. Its cells are then used up. The boxes cover
/// every solid cell exactly once and nothing else. Reusable: the scratch is kept for the next run.
/// </summary>
internal sealed class BoxDecomposer
{
    private readonly VoxelBitRows _rows = new();
    private ulong[] _masks = [];

    /// <summary>Takes the private copy of the grid the next <see cref="Run"/> consumes.</summary>
    public void Load(ReadOnlySpan<int> cells, int sizeX, int sizeY, int sizeZ)
    {
        _rows.Load(cells, sizeX, sizeY, sizeZ);
        if (_masks.Length < _rows.Words)
        {
            _masks = new ulong[_rows.Words];
        }
    }

    /// <summary>Appends the boxes to <paramref name="into"/>, in the order of their first cell; consumes the copy.</summary>
    public void Run(NativeList<VoxelBox> into)
    {
        if (_rows.Words == 1)
        {
            RunNarrow(into);
            return;
        }

        Span<ulong> bits = _rows.Bits;
        int words = _rows.Words;
        int sizeY = _rows.SizeY;
        int sizeZ = _rows.SizeZ;
        for (int z = 0; z < sizeZ; z++)
        {
            for (int y = 0; y < sizeY; y++)
            {
                int rowBase = _rows.RowBase(y, z);
                for (int w = 0; w < words; w++)
                {
                    while (bits[rowBase + w] != 0)
                    {
                        int x0 = (w << 6) + BitOperations.TrailingZeroCount(bits[rowBase + w]);
                        int x1 = RunEnd(bits, rowBase, x0);
                        int firstWord = x0 >> 6;
                        int lastWord = (x1 - 1) >> 6;
                        Span<ulong> masks = _masks.AsSpan(firstWord, lastWord - firstWord + 1);
                        FillMasks(masks, x0, x1);

                        int height = 1;
                        while (y + height < sizeY && RowHolds(bits, _rows.RowBase(y + height, z) + firstWord, masks))
                        {
                            height++;
                        }

                        int depth = 1;
                        while (z + depth < sizeZ && LayerHolds(bits, y, height, z + depth, firstWord, masks))
                        {
                            depth++;
                        }

                        for (int dz = 0; dz < depth; dz++)
                        {
                            for (int dy = 0; dy < height; dy++)
                            {
                                int at = _rows.RowBase(y + dy, z + dz) + firstWord;
                                for (int m = 0; m < masks.Length; m++)
                                {
                                    bits[at + m] &= ~masks[m];
                                }
                            }
                        }

                        into.Add(new VoxelBox(x0, y, z, x1 - x0, height, depth));
                    }
                }
            }
        }
    }

    /// <summary>Grids of at most 64 cells along x, the usual case: a row is one word and a box's run one mask.</summary>
    private void RunNarrow(NativeList<VoxelBox> into)
    {
        Span<ulong> bits = _rows.Bits;
        int sizeY = _rows.SizeY;
        int sizeZ = _rows.SizeZ;
        for (int z = 0; z < sizeZ; z++)
        {
            for (int y = 0; y < sizeY; y++)
            {
                int row = y + (z * sizeY);
                ulong word;
                while ((word = bits[row]) != 0)
                {
                    int x0 = BitOperations.TrailingZeroCount(word);
                    int length = BitOperations.TrailingZeroCount(~(word >> x0));
                    ulong mask = (length == 64 ? ulong.MaxValue : (1UL << length) - 1) << x0;

                    int height = 1;
                    while (y + height < sizeY && (bits[row + height] & mask) == mask)
                    {
                        height++;
                    }

                    int depth = 1;
                    while (z + depth < sizeZ && LayerHoldsNarrow(bits.Slice(row + (depth * sizeY), height), mask))
                    {
                        depth++;
                    }

                    for (int dz = 0; dz < depth; dz++)
                    {
                        Span<ulong> layer = bits.Slice(row + (dz * sizeY), height);
                        for (int dy = 0; dy < layer.Length; dy++)
                        {
                            layer[dy] &= ~mask;
                        }
                    }

                    into.Add(new VoxelBox(x0, y, z, length, height, depth));
                }
            }
        }
    }

    private static bool LayerHoldsNarrow(ReadOnlySpan<ulong> rows, ulong mask)
    {
        foreach (ulong row in rows)
        {
            if ((row & mask) != mask)
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>The x just past the run of solid cells that starts at <paramref name="x0"/>.</summary>
    private int RunEnd(Span<ulong> bits, int rowBase, int x0)
    {
        int words = _rows.Words;
        int w = x0 >> 6;
        int x = x0 + BitOperations.TrailingZeroCount(~(bits[rowBase + w] >> (x0 & 63)));

        // A run that fills its word to the top may go on in the next one.
        while ((x & 63) == 0 && (x >> 6) < words)
        {
            int length = BitOperations.TrailingZeroCount(~bits[rowBase + (x >> 6)]);
            x += length;
            if (length < 64)
            {
                break;
            }
        }

        return x;
    }

    private static void FillMasks(Span<ulong> masks, int x0, int x1)
    {
        for (int m = 0; m < masks.Length; m++)
        {
            int low = m == 0 ? x0 & 63 : 0;
            int high = m == masks.Length - 1 ? (x1 - 1) & 63 : 63;
            masks[m] = (ulong.MaxValue >> (63 - high)) & (ulong.MaxValue << low);
        }
    }

    private static bool RowHolds(Span<ulong> bits, int at, ReadOnlySpan<ulong> masks)
    {
        for (int m = 0; m < masks.Length; m++)
        {
            if ((bits[at + m] & masks[m]) != masks[m])
            {
                return false;
            }
        }

        return true;
    }

    private bool LayerHolds(Span<ulong> bits, int y, int height, int z, int firstWord, ReadOnlySpan<ulong> masks)
    {
        for (int dy = 0; dy < height; dy++)
        {
            if (!RowHolds(bits, _rows.RowBase(y + dy, z) + firstWord, masks))
            {
                return false;
            }
        }

        return true;
    }
}
