using System.Numerics;
using System.Runtime.CompilerServices;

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

    /// <param name="voxels">The grid, read for the colour of each line's first cell.</param>
    /// <param name="same">Same-colour bits along the runs' columns.</param>
    /// <param name="covered">This face kind's covered sides, in the same columns.</param>
    /// <param name="sameAlongLines">When given, a line's first cell is tested on these same-colour
    /// bits along the lines instead of being read from the grid.</param>
    /// <param name="lineStride">Grid index step from one line's first cell to the next.</param>
    /// <param name="columnStride">Word step from one line's column to the next.</param>
    /// <param name="singleWord">Every column is one word long.</param>
    public FaceMerge(ReadOnlySpan<int> voxels, Span<ulong> same, Span<ulong> covered, Span<ulong> sameAlongLines, int lineStride, int columnStride, bool singleWord)
    {
        _voxels = voxels;
        _same = same;
        _covered = covered;
        _sameAlongLines = sameAlongLines;
        _lineStride = lineStride;
        _columnStride = columnStride;
        _singleWord = singleWord;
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
        int word = position >> 6;
        ulong bit = 1UL << (position & 63);
        int lines = 0;
        int shortest = secondLimit;
        ulong fits = ulong.MaxValue;
        for (int cell = start, at = column; lines < firstLimit; cell += _lineStride, at += _columnStride)
        {
            if (lines > 0 && !LineStarts(cell, at + word, bit, lineColumn, linePosition + lines, voxel))
            {
                break;
            }

            if (_singleWord)
            {
                fits &= _same[at] & ~_covered[at];
            }
            else
            {
                shortest = Run(at, position, shortest);
            }

            lines++;
        }

        if (_singleWord)
        {
            // The start cell itself fits; the run goes on while the bits after it are all set.
            int after = position + 1;
            int run = after >= 64 ? 1 : 1 + BitOperations.TrailingZeroCount(~(fits >> after));
            shortest = Math.Min(run, secondLimit);
            ulong mask = (shortest >= 64 ? ulong.MaxValue : ((1UL << shortest) - 1)) << position;
            for (int k = 0, at = column; k < lines; k++, at += _columnStride)
            {
                _covered[at] |= mask;
            }
        }
        else
        {
            for (int k = 0, at = column; k < lines; k++, at += _columnStride)
            {
                Cover(at, position, shortest);
            }
        }

        first = lines;
        second = shortest;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private bool LineStarts(int cell, int coveredWord, ulong bit, int lineColumn, int line, int voxel)
    {
        if ((_covered[coveredWord] & bit) != 0)
        {
            return false;
        }

        if (!_sameAlongLines.IsEmpty)
        {
            // Same colour as the line before, which has the start cell's colour.
            return ((_sameAlongLines[lineColumn + (line >> 6)] >> (line & 63)) & 1) != 0;
        }

        int candidate = _voxels[cell];
        return (candidate & ColourMask) != 0 && (uint)(candidate ^ voxel) <= 255u;
    }

    /// <summary>
    /// How many cells from <paramref name="position"/> on, at most <paramref name="limit"/>, keep the
    /// colour without an earlier cover; the first cell is known to fit.
    /// </summary>
    private int Run(int column, int position, int limit)
    {
        int run = 1;
        int next = position + 1;
        while (run < limit)
        {
            int at = column + (next >> 6);
            int offset = next & 63;
            ulong fits = (_same[at] & ~_covered[at]) >> offset;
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
    private void Cover(int column, int position, int count)
    {
        while (count > 0)
        {
            int offset = position & 63;
            int take = Math.Min(count, 64 - offset);
            ulong mask = (take == 64 ? ulong.MaxValue : ((1UL << take) - 1)) << offset;
            _covered[column + (position >> 6)] |= mask;
            position += take;
            count -= take;
        }
    }
}
