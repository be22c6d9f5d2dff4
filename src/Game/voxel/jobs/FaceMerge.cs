using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace VoxelEngine.Jobs;

/// <summary>
/// The greedy merge of one face kind: from the start cell, lines along the first direction while
/// each line's first cell is solid, of the start cell's colour and not yet covered on this side;
/// each line runs along its bit column (the second direction) over cells that keep the colour and
/// are not covered; the rectangle is the number of lines by the shortest run. Only solidity, colour
/// and earlier covers count, never neighbours. The rectangle's side is then recorded as covered.
/// </summary>
/// <remarks>
/// The shortest run of all lines is the run of the AND of their fit masks, so with one word per
/// column the lines are counted with a load and an AND each; longer columns count line by line.
/// </remarks>
internal readonly ref struct FaceMerge
{
    private const int ColourMask = ~VoxelFaceFlags.All;

    private readonly ReadOnlySpan<int> _voxels;
    private readonly Span<ulong> _same;
    private readonly Span<ulong> _covered;
    private readonly Span<ulong> _sameAlongLines;
    private readonly int _lineStride;
    private readonly int _columnStride;
    private readonly bool _singleWord;
    private readonly int _words;

    /// <param name="voxels">The grid, read for the colour of each line's first cell.</param>
    /// <param name="same">Same-colour bits along the runs' columns.</param>
    /// <param name="covered">This face kind's covered sides, in the same columns.</param>
    /// <param name="sameAlongLines">When given, a line's first cell is tested on these same-colour
    /// bits along the lines instead of being read from the grid.</param>
    /// <param name="lineStride">Grid index step from one line's first cell to the next.</param>
    /// <param name="columnStride">Word step from one line's column to the next.</param>
    /// <param name="words">Words per column.</param>
    public FaceMerge(ReadOnlySpan<int> voxels, Span<ulong> same, Span<ulong> covered, Span<ulong> sameAlongLines, int lineStride, int columnStride, int words)
    {
        _voxels = voxels;
        _same = same;
        _covered = covered;
        _sameAlongLines = sameAlongLines;
        _lineStride = lineStride;
        _columnStride = columnStride;
        _singleWord = words == 1;
        _words = words;
    }

    /// <param name="start">Grid index of the start cell.</param>
    /// <param name="voxel">The start cell's value.</param>
    /// <param name="column">First word of the start cell's column.</param>
    /// <param name="position">The start cell's bit in its column.</param>
    /// <param name="lineColumn">First word of the column of same-colour bits along the lines (when used).</param>
    /// <param name="linePosition">The start cell's bit in that column.</param>
    /// <param name="firstLimit">Lines that fit inside the grid.</param>
    /// <param name="secondLimit">Cells of a run that fit inside the grid.</param>
    public void Grow(int start, int voxel, int column, int position, int lineColumn, int linePosition, int firstLimit, int secondLimit, out int first, out int second)
    {
        ref ulong same = ref MemoryMarshal.GetReference(_same);
        ref ulong covered = ref MemoryMarshal.GetReference(_covered);
        ref int grid = ref MemoryMarshal.GetReference(_voxels);
        bool readGrid = _sameAlongLines.IsEmpty;
        int word = position >> 6;
        ulong bit = 1UL << (position & 63);
        int stride = _columnStride;
        int step = _lineStride;

        // Lines are only ever stopped by their first cell, so where the same-colour bits along the
        // lines are at hand they bound the count with a few word operations, leaving only covers to test.
        int lineLimit = readGrid ? firstLimit : 1 + Ones(_sameAlongLines, lineColumn, linePosition + 1, firstLimit - 1);
        int lines = 1;
        int shortest;
        if (_singleWord)
        {
            ulong fits = Unsafe.Add(ref same, column) & ~Unsafe.Add(ref covered, column);
            int at = column + stride;
            if (readGrid)
            {
                for (int cell = start + step; lines < lineLimit; lines++, cell += step, at += stride)
                {
                    ulong lineCovered = Unsafe.Add(ref covered, at);
                    int candidate = Unsafe.Add(ref grid, cell);
                    if ((lineCovered & bit) != 0 || (candidate & ColourMask) == 0 || (uint)(candidate ^ voxel) > 255u)
                    {
                        break;
                    }

                    fits &= Unsafe.Add(ref same, at) & ~lineCovered;
                }
            }
            else
            {
                for (; lines < lineLimit; lines++, at += stride)
                {
                    ulong lineCovered = Unsafe.Add(ref covered, at);
                    if ((lineCovered & bit) != 0)
                    {
                        break;
                    }

                    fits &= Unsafe.Add(ref same, at) & ~lineCovered;
                }
            }

            // The start cell itself fits; the run goes on while the bits after it are all set.
            int after = position + 1;
            int run = after >= 64 ? 1 : 1 + BitOperations.TrailingZeroCount(~(fits >> after));
            shortest = Math.Min(run, secondLimit);
            ulong mask = (shortest >= 64 ? ulong.MaxValue : ((1UL << shortest) - 1)) << position;
            at = column;
            for (int k = 0; k < lines; k++, at += stride)
            {
                Unsafe.Add(ref covered, at) |= mask;
            }
        }
        else if (_words - word <= 2)
        {
            // The run starts in the last two words of its column, so like one word it is counted on the AND of two fit words.
            int next = word + 1;
            bool two = next < _words;
            ulong fits = Unsafe.Add(ref same, column + word) & ~Unsafe.Add(ref covered, column + word);
            ulong fitsNext = two ? Unsafe.Add(ref same, column + next) & ~Unsafe.Add(ref covered, column + next) : 0;
            int at = column + stride;
            for (int cell = start + step; lines < lineLimit; lines++, cell += step, at += stride)
            {
                ulong lineCovered = Unsafe.Add(ref covered, at + word);
                if ((lineCovered & bit) != 0)
                {
                    break;
                }

                if (readGrid)
                {
                    int candidate = Unsafe.Add(ref grid, cell);
                    if ((candidate & ColourMask) == 0 || (uint)(candidate ^ voxel) > 255u)
                    {
                        break;
                    }
                }

                fits &= Unsafe.Add(ref same, at + word) & ~lineCovered;
                if (two)
                {
                    fitsNext &= Unsafe.Add(ref same, at + next) & ~Unsafe.Add(ref covered, at + next);
                }
            }

            int offset = position & 63;
            int after = offset + 1;
            int run = after >= 64 ? 1 : 1 + BitOperations.TrailingZeroCount(~(fits >> after));
            if (offset + run == 64)
            {
                run += BitOperations.TrailingZeroCount(~fitsNext);
            }

            shortest = Math.Min(run, secondLimit);
            int take = Math.Min(shortest, 64 - offset);
            int rest = shortest - take;
            ulong mask = (take >= 64 ? ulong.MaxValue : ((1UL << take) - 1)) << offset;
            ulong maskNext = rest >= 64 ? ulong.MaxValue : ((1UL << rest) - 1);
            at = column;
            for (int k = 0; k < lines; k++, at += stride)
            {
                Unsafe.Add(ref covered, at + word) |= mask;
                if (rest > 0)
                {
                    Unsafe.Add(ref covered, at + next) |= maskNext;
                }
            }
        }
        else
        {
            shortest = Run(ref same, ref covered, column, position, secondLimit);
            int at = column + stride;
            for (int cell = start + step; lines < lineLimit; lines++, cell += step, at += stride)
            {
                if ((Unsafe.Add(ref covered, at + word) & bit) != 0)
                {
                    break;
                }

                if (readGrid)
                {
                    int candidate = Unsafe.Add(ref grid, cell);
                    if ((candidate & ColourMask) == 0 || (uint)(candidate ^ voxel) > 255u)
                    {
                        break;
                    }
                }

                if (shortest > 1)
                {
                    shortest = Run(ref same, ref covered, at, position, shortest);
                }
            }

            at = column;
            for (int k = 0; k < lines; k++, at += stride)
            {
                Cover(ref covered, at, position, shortest);
            }
        }

        first = lines;
        second = shortest;
    }

    /// <summary>How many bits from <paramref name="position"/> on, at most <paramref name="limit"/>, are set in a column.</summary>
    private static int Ones(ReadOnlySpan<ulong> bits, int column, int position, int limit)
    {
        int count = 0;
        while (count < limit)
        {
            int offset = position & 63;
            int ones = BitOperations.TrailingZeroCount(~(bits[column + (position >> 6)] >> offset));
            int left = 64 - offset;
            if (ones < left)
            {
                count += ones;
                break;
            }

            count += left;
            position += left;
        }

        return Math.Min(count, limit);
    }

    /// <summary>
    /// How many cells from <paramref name="position"/> on, at most <paramref name="limit"/>, keep the
    /// colour without an earlier cover; the first cell is known to fit.
    /// </summary>
    private static int Run(ref ulong same, ref ulong covered, int column, int position, int limit)
    {
        int run = 1;
        int next = position + 1;
        while (run < limit)
        {
            int at = column + (next >> 6);
            int offset = next & 63;
            ulong fits = (Unsafe.Add(ref same, at) & ~Unsafe.Add(ref covered, at)) >> offset;
            int ones = BitOperations.TrailingZeroCount(~fits);
            int left = 64 - offset;
            if (ones > left)
            {
                ones = left;
            }

            run += ones;
            next += ones;
            if (ones < left)
            {
                break;
            }
        }

        return Math.Min(run, limit);
    }

    /// <summary>Sets <paramref name="count"/> bits from <paramref name="position"/> on in a column.</summary>
    private static void Cover(ref ulong covered, int column, int position, int count)
    {
        int first = position & 63;
        if (first + count <= 64)
        {
            Unsafe.Add(ref covered, column + (position >> 6)) |= (count == 64 ? ulong.MaxValue : ((1UL << count) - 1)) << first;
            return;
        }

        while (count > 0)
        {
            int offset = position & 63;
            int take = Math.Min(count, 64 - offset);
            ulong mask = (take == 64 ? ulong.MaxValue : ((1UL << take) - 1)) << offset;
            Unsafe.Add(ref covered, column + (position >> 6)) |= mask;
            position += take;
            count -= take;
        }
    }
}
