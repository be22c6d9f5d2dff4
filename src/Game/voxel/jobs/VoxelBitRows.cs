using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics;

namespace VoxelEngine.Jobs;

/// <summary>
/// A grid's solid cells as bits, one x row after another: bit x of row (y, z) lives in word
/// (y + z·SizeY)·Words + x / 64. Sixty-four cells are tested, filled or cleared in one operation, which
/// is what makes the flood fill and the box decomposition cheap enough to run after every hit.
/// The buffers are kept between loads, so a scheduler that reuses one instance allocates nothing per run.
/// </summary>
internal sealed class VoxelBitRows
{
    private ulong[] _bits = [];

    public int SizeX { get; private set; }

    public int SizeY { get; private set; }

    public int SizeZ { get; private set; }

    /// <summary>Words per row.</summary>
    public int Words { get; private set; }

    public int Rows { get; private set; }

    public Span<ulong> Bits => _bits.AsSpan(0, Rows * Words);

    /// <summary>Sets one bit per non-empty cell of <paramref name="cells"/> (x fastest, then y, then z).</summary>
    public void Load(ReadOnlySpan<int> cells, int sizeX, int sizeY, int sizeZ)
    {
        long expected = (long)sizeX * sizeY * sizeZ;
        if (sizeX < 0 || sizeY < 0 || sizeZ < 0 || cells.Length != expected)
        {
            throw new ArgumentException($"A grid of {sizeX}x{sizeY}x{sizeZ} does not match {cells.Length} cells.");
        }

        SizeX = sizeX;
        SizeY = sizeY;
        SizeZ = sizeZ;
        Words = (sizeX + 63) >> 6;
        Rows = sizeY * sizeZ;
        int length = Rows * Words;
        if (_bits.Length < length)
        {
            _bits = new ulong[length];
        }

        Span<ulong> bits = Bits;
        for (int r = 0; r < Rows; r++)
        {
            PackRow(cells.Slice(r * sizeX, sizeX), bits.Slice(r * Words, Words));
        }
    }

    public int Count()
    {
        int count = 0;
        foreach (ulong word in Bits)
        {
            count += BitOperations.PopCount(word);
        }

        return count;
    }

    public bool Get(int x, int y, int z) => (_bits[RowBase(y, z) + (x >> 6)] & (1UL << x)) != 0;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public int RowBase(int y, int z) => (y + (z * SizeY)) * Words;

    /// <summary>
    /// Every cell of the row reachable from the seed bits along x through solid cells of
    /// <paramref name="solid"/>: the whole runs that hold a seed. Seeds must lie on solid cells.
    /// </summary>
    public static void FillRuns(ReadOnlySpan<ulong> seeds, ReadOnlySpan<ulong> solid, Span<ulong> filled)
    {
        int words = solid.Length;
        if (words == 1)
        {
            filled[0] = FillWord(seeds[0], solid[0]);
            return;
        }

        // Upwards across words first, then downwards: a run is contiguous, so two sweeps reach all of it.
        ulong carry = 0;
        for (int w = 0; w < words; w++)
        {
            ulong generator = seeds[w] | (carry & solid[w]);
            filled[w] = generator == 0 ? 0 : FillWord(generator, solid[w]);
            carry = filled[w] >> 63;
        }

        for (int w = words - 2; w >= 0; w--)
        {
            if ((filled[w + 1] & 1UL) != 0 && (solid[w] >> 63) != 0 && (filled[w] >> 63) == 0)
            {
                filled[w] = FillWord(filled[w] | (1UL << 63), solid[w]);
            }
        }
    }

    /// <summary>Grows the generator bits through the runs of <paramref name="solid"/> that hold them, both ways.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static ulong FillWord(ulong generator, ulong solid) => FillUp(generator, solid) | FillDown(generator, solid);

    /// <summary>The cells of <paramref name="filled"/> and their x neighbours, across word boundaries.</summary>
    public static void Dilate(ReadOnlySpan<ulong> filled, Span<ulong> dilated)
    {
        int words = filled.Length;
        for (int w = 0; w < words; w++)
        {
            ulong f = filled[w];
            ulong d = f | (f << 1) | (f >> 1);
            if (w > 0)
            {
                d |= filled[w - 1] >> 63;
            }

            if (w + 1 < words)
            {
                d |= filled[w + 1] << 63;
            }

            dilated[w] = d;
        }
    }

    // Occluded fills: the generator slides through the propagator in doubling steps, stopping at its holes.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static ulong FillUp(ulong g, ulong p)
    {
        g |= p & (g << 1);
        p &= p << 1;
        g |= p & (g << 2);
        p &= p << 2;
        g |= p & (g << 4);
        p &= p << 4;
        g |= p & (g << 8);
        p &= p << 8;
        g |= p & (g << 16);
        p &= p << 16;
        g |= p & (g << 32);
        return g;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static ulong FillDown(ulong g, ulong p)
    {
        g |= p & (g >> 1);
        p &= p >> 1;
        g |= p & (g >> 2);
        p &= p >> 2;
        g |= p & (g >> 4);
        p &= p >> 4;
        g |= p & (g >> 8);
        p &= p >> 8;
        g |= p & (g >> 16);
        p &= p >> 16;
        g |= p & (g >> 32);
        return g;
    }

    private static void PackRow(ReadOnlySpan<int> row, Span<ulong> words)
    {
        int x = 0;
        for (int w = 0; w < words.Length; w++)
        {
            ulong word = 0;
            int end = Math.Min(row.Length, x + 64);
            int bit = 0;
            if (Vector256.IsHardwareAccelerated)
            {
                for (; x + 8 <= end; x += 8, bit += 8)
                {
                    var cells = Vector256.Create(row.Slice(x, 8));
                    uint empty = Vector256.Equals(cells, Vector256<int>.Zero).ExtractMostSignificantBits();
                    word |= (ulong)(~empty & 0xFFu) << bit;
                }
            }

            for (; x < end; x++, bit++)
            {
                if (row[x] != 0)
                {
                    word |= 1UL << bit;
                }
            }

            words[w] = word;
        }
    }
}
