using System.Numerics;

namespace VoxelEngine.Jobs;

/// <summary>
/// Counts the voxels reachable from a grid's first voxel through face, edge or corner contact, a whole
/// x run of 64 cells at a time. The first voxel is the one with the lowest x, then the lowest y, then the
/// lowest z. Rows waiting for a visit sit in a first-in first-out queue once each, gathering every seed
/// that reaches them meanwhile, so a row is filled in as few visits as the shape allows. Reusable: the
/// scratch buffers are kept for the next run.
/// </summary>
internal sealed class IntegrityFloodFill
{
    private readonly VoxelBitRows _rows = new();
    private ulong[] _pending = [];
    private int[] _queue = [];
    private bool[] _queued = [];
    private ulong[] _seeds = [];
    private ulong[] _filled = [];
    private ulong[] _dilated = [];

    /// <summary>Takes the private copy of the grid the next <see cref="Run"/> consumes.</summary>
    public void Load(ReadOnlySpan<int> cells, int sizeX, int sizeY, int sizeZ) => _rows.Load(cells, sizeX, sizeY, sizeZ);

    /// <summary>Consumes the loaded copy: the cells reached are cleared from it.</summary>
    public int Run()
    {
        if (!TryFindFirst(out int startX, out int startRow))
        {
            return 0;
        }

        int rows = _rows.Rows;
        int words = _rows.Words;
        Prepare(rows, words);
        Span<ulong> solid = _rows.Bits;
        Span<ulong> pending = _pending.AsSpan(0, rows * words);
        Span<ulong> seeds = _seeds.AsSpan(0, words);
        Span<ulong> filled = _filled.AsSpan(0, words);
        Span<ulong> dilated = _dilated.AsSpan(0, words);
        int sizeY = _rows.SizeY;
        int sizeZ = _rows.SizeZ;

        pending[(startRow * words) + (startX >> 6)] = 1UL << startX;
        int head = 0;
        int tail = 0;
        _queue[tail++] = startRow;
        _queued[startRow] = true;
        int queued = 1;
        int count = 0;
        while (queued > 0)
        {
            int row = _queue[head];
            head = head + 1 == rows ? 0 : head + 1;
            queued--;
            _queued[row] = false;

            int rowBase = row * words;
            ulong any = 0;
            for (int w = 0; w < words; w++)
            {
                ulong s = pending[rowBase + w] & solid[rowBase + w];
                pending[rowBase + w] = 0;
                seeds[w] = s;
                any |= s;
            }

            if (any == 0)
            {
                continue;
            }

            Span<ulong> rowSolid = solid.Slice(rowBase, words);
            VoxelBitRows.FillRuns(seeds, rowSolid, filled);
            for (int w = 0; w < words; w++)
            {
                rowSolid[w] &= ~filled[w];
                count += BitOperations.PopCount(filled[w]);
            }

            VoxelBitRows.Dilate(filled, dilated);
            int y = row % sizeY;
            int z = row / sizeY;

            // The row's own runs are whole already; the eight rows around it get the dilated cells as seeds.
            for (int dz = -1; dz <= 1; dz++)
            {
                int nz = z + dz;
                if ((uint)nz >= (uint)sizeZ)
                {
                    continue;
                }

                for (int dy = -1; dy <= 1; dy++)
                {
                    int ny = y + dy;
                    if ((dy | dz) == 0 || (uint)ny >= (uint)sizeY)
                    {
                        continue;
                    }

                    int next = ny + (nz * sizeY);
                    int nextBase = next * words;
                    ulong reached = 0;
                    for (int w = 0; w < words; w++)
                    {
                        ulong s = dilated[w] & solid[nextBase + w];
                        pending[nextBase + w] |= s;
                        reached |= s;
                    }

                    if (reached != 0 && !_queued[next])
                    {
                        _queued[next] = true;
                        _queue[tail] = next;
                        tail = tail + 1 == rows ? 0 : tail + 1;
                        queued++;
                    }
                }
            }
        }

        return count;
    }

    /// <summary>The lowest x over all rows, ties to the lowest y, then the lowest z.</summary>
    private bool TryFindFirst(out int firstX, out int firstRow)
    {
        Span<ulong> bits = _rows.Bits;
        int words = _rows.Words;
        int sizeY = _rows.SizeY;
        firstX = int.MaxValue;
        firstRow = -1;
        int firstY = 0;
        int firstZ = 0;
        for (int z = 0; z < _rows.SizeZ; z++)
        {
            for (int y = 0; y < sizeY; y++)
            {
                int rowBase = _rows.RowBase(y, z);
                for (int w = 0; w < words; w++)
                {
                    ulong word = bits[rowBase + w];
                    if (word == 0)
                    {
                        continue;
                    }

                    int x = (w << 6) + BitOperations.TrailingZeroCount(word);
                    if (x < firstX || (x == firstX && (y < firstY || (y == firstY && z < firstZ))))
                    {
                        firstX = x;
                        firstY = y;
                        firstZ = z;
                        firstRow = y + (z * sizeY);
                    }

                    break;
                }
            }
        }

        return firstRow >= 0;
    }

    private void Prepare(int rows, int words)
    {
        if (_pending.Length < rows * words)
        {
            _pending = new ulong[rows * words];
        }
        else
        {
            Array.Clear(_pending, 0, rows * words);
        }

        if (_queue.Length < rows)
        {
            _queue = new int[rows];
            _queued = new bool[rows];
        }
        else
        {
            Array.Clear(_queued, 0, rows);
        }

        if (_seeds.Length < words)
        {
            _seeds = new ulong[words];
            _filled = new ulong[words];
            _dilated = new ulong[words];
        }
    }
}
