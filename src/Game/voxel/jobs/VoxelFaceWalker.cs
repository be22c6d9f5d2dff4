using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace VoxelEngine.Jobs;

/// <summary>
/// The traversal both meshers share: visit x, then y, then z (z fastest), skip the sides hidden by a
/// solid neighbour, and grow every remaining side greedily towards increasing coordinates over
/// same-coloured cells whose side no earlier face covers yet.
/// </summary>
/// <remarks>
/// <para>
/// A merge only ever grows towards cells later in the visiting order, so the sides a neighbour
/// hides never stop a merge: at merge time only faces laid earlier count. The walk therefore keeps
/// apart which cells are solid and which sides earlier merges covered, both as bit columns
/// (<see cref="VoxelBitColumns"/>); the grid itself is only read, its face-flag bits ignored.
/// </para>
/// <para>
/// The work follows the surface: 64 cells along z are taken at once, and the sides to emit are
/// found for all of them with word operations against the neighbouring columns and the covers
/// (a solid model's inside and the sides earlier merges covered cost nothing); trailing-zero counts
/// then jump from one cell with a face to the next. Each face kind grows and covers on its own, so
/// whether a face can grow at all (the next line's first cell or the run's next cell continues its
/// colour) is known for the whole word as well, and most faces of a scattered grid never merge.
/// A merge's lines go along the bit direction of its layout, so they are counted and marked a word
/// at a time, and its covers are kept in that one layout only: a merge costs a word per step of its
/// run, and the walk looks up the covers of just the sides that show, for a whole word before it
/// visits its cells, so the cell loop meets only cells that lay a face. (Keeping the covers in the
/// columns' layout as well was measured slower: the merges reach over the solid inside, so laying
/// them twice costs the inside's area, where the look-ups cost the surface.)
/// </para>
/// </remarks>
internal static class VoxelFaceWalker
{
    /// <summary>Extents of a face that does not grow: one by one, packed as first | second &lt;&lt; 16.</summary>
    private const int Lone = 1 | (1 << 16);

    /// <param name="changed">The cells that may differ from the grid <paramref name="scratch"/> last walked; null for any.</param>
    public static void Walk<TEmitter>(ReadOnlySpan<int> voxels, VoxelMeshData scratch, int sizeX, int sizeY, int sizeZ, ref TEmitter emitter, Range? changed = null)
        where TEmitter : struct, IVoxelFaceEmitter
    {
        long expected = (long)sizeX * sizeY * sizeZ;
        if (sizeX < 0 || sizeY < 0 || sizeZ < 0 || expected != voxels.Length)
        {
            throw new ArgumentException($"A grid of {sizeX}x{sizeY}x{sizeZ} cannot be meshed from {voxels.Length} cells.");
        }

        if (expected == 0)
        {
            return;
        }

        VoxelBitColumns bits = scratch.Bits;
        bits.Load(voxels, sizeX, sizeY, sizeZ, changed);

        // Every index below stays inside its array (the columns along z have an empty border), so
        // the per-cell reads go through references without bounds checks.
        ref ulong solidBits = ref MemoryMarshal.GetReference(bits.Solid);
        ref ulong negXCovers = ref MemoryMarshal.GetReference(bits.CoveredX(0));
        ref ulong posXCovers = ref MemoryMarshal.GetReference(bits.CoveredX(1));
        ref ulong sameYAlongY = ref MemoryMarshal.GetReference(bits.SameAlongY);
        ref ulong sameZAlongY = ref MemoryMarshal.GetReference(bits.SameAlongZInY);
        int wordsY = bits.WordsY;
        ref ulong sameZBits = ref MemoryMarshal.GetReference(bits.SameAlongZ);
        ref ulong sameXBits = ref MemoryMarshal.GetReference(bits.SameAlongXInZ);
        ref ulong sameYBits = ref MemoryMarshal.GetReference(bits.SameAlongYInZ);
        int wordsZ = bits.WordsZ;
        int wordStrideY = wordsZ;
        int wordStrideX = (sizeY + 2) * wordsZ;

        // y and z faces merge in the rows along x (lines along +x, a word at a time; runs along +z or
        // +y from row to row), x faces in the columns along y (runs along +y, a word at a time; lines
        // along +z from column to column). Each kind's covers live in its own layout only, where its
        // short direction steps, and the walk looks them up for the few cells whose side shows.
        var rows = new Rows(bits);
        int wordsX = rows.WordsX;
        int rowStepZ = sizeY * wordsX; // in the rows that go y first, from z to z + 1
        int rowStepY = sizeZ * wordsX; // in the rows that go z first, from y to y + 1
        Span<int> extents = stackalloc int[6];
        extents.Fill(Lone);
        ref int extent = ref MemoryMarshal.GetReference(extents);
        ref int cellsAlongZ = ref MemoryMarshal.GetReference(bits.CellsAlongZ);
        ref int columnColours = ref MemoryMarshal.GetReference(bits.ColumnColours);
        ref bool yLevels = ref MemoryMarshal.GetReference(bits.CoveredLevels);
        ref bool zLevels = ref Unsafe.Add(ref yLevels, sizeY);
        for (int x = 0; x < sizeX; x++)
        {
            int wordOfX = x >> 6;
            int bitOfX = x & 63;
            bool xCovers = false; // x faces merge within their x only: until one does here, none of its sides is covered
            for (int y = 0; y < sizeY; y++)
            {
                int column = bits.ColumnZ(x, y);
                // A column of one colour gives every face its one word (the cell's colour with a
                // low bit set, which the colour ignores), read as the cell at z & 0; others their cells.
                ref int columnColour = ref Unsafe.Add(ref columnColours, (x * sizeY) + y);
                bool oneColour = columnColour != 0;
                ref int colours = ref oneColour ? ref columnColour : ref Unsafe.Add(ref cellsAlongZ, bits.CellColumn(x, y));
                int cellMask = oneColour ? 0 : -1;
                int rowsY = (y * rowStepY) + wordOfX; // the word of x in the row (y, 0) of the rows that go z first
                int rowsZ = (y * wordsX) + wordOfX; // and in the rows that go y first
                int columnsY = bits.ColumnY(x, 0) + (y >> 6); // the word of y in the column along y at (x, 0)
                int bitOfY = y & 63;
                for (int w = 0; w < wordsZ; w++)
                {
                    int at = column + w;
                    ulong cells = Unsafe.Add(ref solidBits, at);
                    if (cells == 0)
                    {
                        continue;
                    }

                    ulong belowZ = (cells << 1) | (w > 0 ? Unsafe.Add(ref solidBits, at - 1) >> 63 : 0);
                    ulong aboveZ = (cells >> 1) | (w + 1 < wordsZ ? Unsafe.Add(ref solidBits, at + 1) << 63 : 0);
                    ulong negYs = cells & ~Unsafe.Add(ref solidBits, at - wordStrideY);
                    ulong posYs = cells & ~Unsafe.Add(ref solidBits, at + wordStrideY);
                    ulong negZs = cells & ~belowZ;
                    ulong posZs = cells & ~aboveZ;
                    ulong negXs = cells & ~Unsafe.Add(ref solidBits, at - wordStrideX);
                    ulong posXs = cells & ~Unsafe.Add(ref solidBits, at + wordStrideX);
                    if ((negYs | posYs | negZs | posZs | negXs | posXs) == 0)
                    {
                        continue; // 64 buried cells
                    }

                    int firstZ = w << 6;

                    // No merge of this column lays a z cover in it, so those are looked up once.
                    // Each kind of side reads only its own covers: a cell seldom shows both sides of
                    // an axis, and on a large grid every cover read may miss the cache.
                    int zAt = rowsZ + (firstZ * rowStepZ);
                    negZs = Uncovered(negZs, ref zLevels, firstZ, ref rows.NegZ, zAt, rowStepZ, bitOfX);
                    posZs = Uncovered(posZs, ref zLevels, firstZ, ref rows.PosZ, zAt, rowStepZ, bitOfX);

                    // The x and y covers earlier columns laid are looked up once as well; those the
                    // merges of this very column lay are taken off as they are made (see below).
                    if (Unsafe.Add(ref yLevels, y))
                    {
                        int yAt = rowsY + (firstZ * wordsX);
                        negYs = Uncovered(negYs, ref rows.NegY, yAt, wordsX, bitOfX);
                        posYs = Uncovered(posYs, ref rows.PosY, yAt, wordsX, bitOfX);
                    }

                    if (xCovers)
                    {
                        int xAt = (y >> 6) + (firstZ * wordsY);
                        negXs = Uncovered(negXs, ref negXCovers, xAt, wordsY, bitOfY);
                        posXs = Uncovered(posXs, ref posXCovers, xAt, wordsY, bitOfY);
                    }

                    if ((negYs | posYs | negXs | posXs | negZs | posZs) == 0)
                    {
                        continue; // every side that shows is covered
                    }

                    // A face grows only where the next line's first cell or the run's next cell
                    // continues its colour; the rest are one cell and skip the merge.
                    ulong nextZ = (Unsafe.Add(ref sameZBits, at) >> 1) | (w + 1 < wordsZ ? Unsafe.Add(ref sameZBits, at + 1) << 63 : 0);
                    ulong nextX = Unsafe.Add(ref sameXBits, at + wordStrideX);
                    ulong nextY = Unsafe.Add(ref sameYBits, at + wordStrideY);
                    ulong growY = nextX | nextZ;
                    ulong growZ = nextX | nextY;
                    ulong growX = nextZ | nextY;

                    ulong left = ulong.MaxValue;
                    while (true)
                    {
                        ulong any = (negYs | posYs | negXs | posXs | negZs | posZs) & left;
                        if (any == 0)
                        {
                            break;
                        }

                        int bit = BitOperations.TrailingZeroCount(any);
                        left = ~((2UL << bit) - 1);
                        int z = firstZ + bit;
                        int faces = (int)((negYs >> bit) & 1) | (int)(((posYs >> bit) & 1) << 1)
                            | (int)(((negZs >> bit) & 1) << 2) | (int)(((posZs >> bit) & 1) << 3)
                            | (int)(((negXs >> bit) & 1) << 4) | (int)(((posXs >> bit) & 1) << 5);
                        int grows = faces & (int)((((growY >> bit) & 1) * 0b000011) | (((growZ >> bit) & 1) * 0b001100) | (((growX >> bit) & 1) * 0b110000));
                        int voxel = Unsafe.Add(ref colours, z & cellMask);
                        emitter.BeginCell(voxel);
                        if (grows != 0)
                        {
                            Unsafe.Add(ref yLevels, y) |= (grows & 0b000011) != 0;
                            Unsafe.Add(ref zLevels, z) |= (grows & 0b001100) != 0;
                            xCovers |= (grows & 0b110000) != 0;
                            Grow(grows, ref extent, x, y, z, columnsY - (y >> 6), sizeY, sizeZ, wordsY, in rows, ref sameZAlongY, ref sameYAlongY, ref negXCovers, ref posXCovers);
                            if ((grows & 0b110011) != 0)
                            {
                                // A y face's run and an x face's lines go on along z in this column:
                                // the sides they cover there lay no face of their own.
                                negYs &= ~Later(bit, Unsafe.Add(ref extent, 0) >> 16);
                                posYs &= ~Later(bit, Unsafe.Add(ref extent, 1) >> 16);
                                negXs &= ~Later(bit, Unsafe.Add(ref extent, 4) & 0xFFFF);
                                posXs &= ~Later(bit, Unsafe.Add(ref extent, 5) & 0xFFFF);
                            }
                        }

                        do
                        {
                            int kind = BitOperations.TrailingZeroCount(faces);
                            faces &= faces - 1;
                            ref int size = ref Unsafe.Add(ref extent, kind);
                            emitter.Emit((VoxelFace)kind, x, y, z, size & 0xFFFF, size >> 16);
                            size = Lone;
                        }
                        while (faces != 0);
                    }
                }
            }

            if (xCovers)
            {
                bits.CoveredX(0).Clear();
                bits.CoveredX(1).Clear();
            }
        }
    }

    /// <summary>The sides of a word whose cover bit, at <paramref name="bit"/> of the word <paramref name="step"/> on per cell, is clear.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static ulong Uncovered(ulong sides, ref ulong covers, int at, int step, int bit)
    {
        ulong left = sides;
        while (left != 0)
        {
            int b = BitOperations.TrailingZeroCount(left);
            left &= left - 1;
            sides &= ~(((Unsafe.Add(ref covers, at + (b * step)) >> bit) & 1) << b);
        }

        return sides;
    }

    /// <summary>As the other, skipping the cells at a z where no z merge has laid covers yet.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static ulong Uncovered(ulong sides, ref bool levels, int first, ref ulong covers, int at, int step, int bit)
    {
        ulong left = sides;
        while (left != 0)
        {
            int b = BitOperations.TrailingZeroCount(left);
            left &= left - 1;
            if (Unsafe.Add(ref levels, first + b))
            {
                sides &= ~(((Unsafe.Add(ref covers, at + (b * step)) >> bit) & 1) << b);
            }
        }

        return sides;
    }

    /// <summary>The bits after <paramref name="bit"/> of the cells a face from it covers along its word, <paramref name="count"/> cells in all.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static ulong Later(int bit, int count)
    {
        int end = bit + count;
        return (end >= 64 ? ulong.MaxValue : ((1UL << end) - 1)) & ~((2UL << bit) - 1);
    }

    /// <summary>Merges the faces of one cell that can grow, leaving each one's packed extents in its slot.</summary>
    private static void Grow(
        int grows, ref int extent, int x, int y, int z, int columnsY, int sizeY, int sizeZ, int wordsY, in Rows rows,
        ref ulong sameZ, ref ulong sameY, ref ulong negXCovers, ref ulong posXCovers)
    {
        int wordsX = rows.WordsX;
        int rowY = (z + (sizeZ * y)) * wordsX;
        int rowZ = (y + (sizeY * z)) * wordsX;
        if ((grows & 0b000001) != 0)
        {
            extent = GrowRows(ref rows.SameX, rowY, ref rows.SameZ, ref rows.NegY, rowY, wordsX, x, sizeZ - z);
        }

        if ((grows & 0b000010) != 0)
        {
            Unsafe.Add(ref extent, 1) = GrowRows(ref rows.SameX, rowY, ref rows.SameZ, ref rows.PosY, rowY, wordsX, x, sizeZ - z);
        }

        if ((grows & 0b000100) != 0)
        {
            Unsafe.Add(ref extent, 2) = GrowRows(ref rows.SameX, rowY, ref rows.SameY, ref rows.NegZ, rowZ, wordsX, x, sizeY - y);
        }

        if ((grows & 0b001000) != 0)
        {
            Unsafe.Add(ref extent, 3) = GrowRows(ref rows.SameX, rowY, ref rows.SameY, ref rows.PosZ, rowZ, wordsX, x, sizeY - y);
        }

        if ((grows & 0b010000) != 0)
        {
            Unsafe.Add(ref extent, 4) = GrowX(ref sameZ, ref sameY, ref negXCovers, columnsY, y, z, sizeZ, wordsY);
        }

        if ((grows & 0b100000) != 0)
        {
            Unsafe.Add(ref extent, 5) = GrowX(ref sameZ, ref sameY, ref posXCovers, columnsY, y, z, sizeZ, wordsY);
        }
    }

    /// <summary>
    /// The merge of a y or z face in the rows along x: lines along +x while each line's first cell
    /// continues the start's colour uncovered (trailing ones of one row), runs from row to row while
    /// the next row keeps every line's colour uncovered (one mask test per step). Returns the packed
    /// extents (lines | run &lt;&lt; 16) and records the rectangle as covered in the rows.
    /// </summary>
    /// <param name="lineSame">Same-colour bits along x, whose row at <paramref name="lineRow"/> is the start's.</param>
    /// <param name="runSame">Same-colour bits along the runs, in the layout of <paramref name="covers"/>.</param>
    /// <param name="row">The start's row in that layout; the next row of the run is one row on.</param>
    private static int GrowRows(ref ulong lineSame, int lineRow, ref ulong runSame, ref ulong covers, int row, int wordsX, int x, int runLimit)
    {
        int stride = wordsX;
        int word = x >> 6;
        int offset = x & 63;
        int lines = 1 + Ones(ref lineSame, lineRow, ref covers, row, x + 1, wordsX);
        int run = 1;
        int at = row + word;
        if (offset + lines <= 64)
        {
            // Each row that fits is covered at once: the test of the next one does not read it.
            ulong mask = (lines == 64 ? ulong.MaxValue : ((1UL << lines) - 1)) << offset;
            Unsafe.Add(ref covers, at) |= mask;
            int a = at + stride;
            while (run < runLimit)
            {
                ulong covered = Unsafe.Add(ref covers, a);
                if ((Unsafe.Add(ref runSame, a) & ~covered & mask) != mask)
                {
                    break;
                }

                Unsafe.Add(ref covers, a) = covered | mask;
                run++;
                a += stride;
            }
        }
        else
        {
            int last = (x + lines - 1) >> 6;
            int end = ((x + lines - 1) & 63) + 1;
            ulong firstMask = ulong.MaxValue << offset;
            ulong lastMask = end == 64 ? ulong.MaxValue : ((1UL << end) - 1);
            int a = row + stride;
            while (run < runLimit && Fits(ref runSame, ref covers, a, word, last, firstMask, lastMask))
            {
                run++;
                a += stride;
            }

            a = row;
            for (int j = 0; j < run; j++, a += stride)
            {
                Set(ref covers, a, word, last, firstMask, lastMask);
            }
        }

        return lines | (run << 16);
    }

    /// <summary>
    /// How many bits from <paramref name="position"/> on are set in a row of same-colour bits and
    /// clear in its covers; the bits past the grid's end are clear, so the count stops there.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static int Ones(ref ulong same, int sameRow, ref ulong covers, int row, int position, int words)
    {
        int count = 0;
        int w = position >> 6;
        int next = position & 63;
        while (w < words)
        {
            ulong fits = (Unsafe.Add(ref same, sameRow + w) & ~Unsafe.Add(ref covers, row + w)) >> next;
            int ones = BitOperations.TrailingZeroCount(~fits);
            int room = 64 - next;
            if (ones < room)
            {
                return count + ones;
            }

            count += room;
            next = 0;
            w++;
        }

        return count;
    }

    /// <summary>Sets the bits of a mask over the words <paramref name="word"/> to <paramref name="last"/> of a column or row.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void Set(ref ulong covers, int column, int word, int last, ulong firstMask, ulong lastMask)
    {
        Unsafe.Add(ref covers, column + word) |= firstMask;
        for (int k = word + 1; k < last; k++)
        {
            Unsafe.Add(ref covers, column + k) = ulong.MaxValue;
        }

        Unsafe.Add(ref covers, column + last) |= lastMask;
    }

    /// <summary>
    /// The merge of an x face, in the columns along y: lines along +z while each line's first cell
    /// continues the start's colour uncovered, each line's run along +y its trailing ones of same
    /// colour and uncovered, the face's run the shortest of them. Returns the packed extents
    /// (lines | run &lt;&lt; 16) and records the rectangle as covered. The bits past the grid's last y are
    /// empty, so runs stop there on their own.
    /// </summary>
    /// <param name="columns">The first word of the column along y at (x, 0).</param>
    private static int GrowX(ref ulong sameZ, ref ulong sameY, ref ulong covered, int columns, int y, int z, int sizeZ, int wordsY)
    {
        int word = y >> 6;
        int offset = y & 63;
        int at = z * wordsY; // in the slab of covers; the same-colour columns of this x start at columns
        ref ulong sameZAtX = ref Unsafe.Add(ref sameZ, columns);
        ref ulong sameYAtX = ref Unsafe.Add(ref sameY, columns);
        int run = 1 + Ones(ref sameYAtX, at, ref covered, at, y + 1, wordsY);
        int lines = 1;
        for (int a = at + wordsY, k = z + 1; k < sizeZ; k++, a += wordsY)
        {
            if ((((Unsafe.Add(ref sameZAtX, a + word) & ~Unsafe.Add(ref covered, a + word)) >> offset) & 1) == 0)
            {
                break;
            }

            run = Math.Min(run, 1 + Ones(ref sameYAtX, a, ref covered, a, y + 1, wordsY));
            lines++;
        }

        if (offset + run <= 64)
        {
            ulong mask = (run == 64 ? ulong.MaxValue : ((1UL << run) - 1)) << offset;
            for (int i = 0, a = at + word; i < lines; i++, a += wordsY)
            {
                Unsafe.Add(ref covered, a) |= mask;
            }
        }
        else
        {
            int last = (y + run - 1) >> 6;
            int end = ((y + run - 1) & 63) + 1;
            ulong firstMask = ulong.MaxValue << offset;
            ulong lastMask = end == 64 ? ulong.MaxValue : ((1UL << end) - 1);
            for (int i = 0, a = at; i < lines; i++, a += wordsY)
            {
                Set(ref covered, a, word, last, firstMask, lastMask);
            }
        }

        return lines | (run << 16);
    }

    /// <summary>Whether a column keeps the colour uncovered over the words <paramref name="word"/> to <paramref name="last"/> of a mask.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static bool Fits(ref ulong same, ref ulong covered, int column, int word, int last, ulong firstMask, ulong lastMask)
    {
        if ((Unsafe.Add(ref same, column + word) & ~Unsafe.Add(ref covered, column + word) & firstMask) != firstMask)
        {
            return false;
        }

        for (int k = word + 1; k < last; k++)
        {
            if ((Unsafe.Add(ref same, column + k) & ~Unsafe.Add(ref covered, column + k)) != ulong.MaxValue)
            {
                return false;
            }
        }

        return (Unsafe.Add(ref same, column + last) & ~Unsafe.Add(ref covered, column + last) & lastMask) == lastMask;
    }
}

/// <summary>The rows along x the y and z merges read and cover, gathered once per walk.</summary>
internal readonly ref struct Rows
{
    public readonly ref ulong SameX;
    public readonly ref ulong SameY;
    public readonly ref ulong SameZ;
    public readonly ref ulong NegY;
    public readonly ref ulong PosY;
    public readonly ref ulong NegZ;
    public readonly ref ulong PosZ;
    public readonly int WordsX;

    public Rows(VoxelBitColumns bits)
    {
        SameX = ref MemoryMarshal.GetReference(bits.RowsSameX);
        SameY = ref MemoryMarshal.GetReference(bits.RowsSameY);
        SameZ = ref MemoryMarshal.GetReference(bits.RowsSameZ);
        NegY = ref MemoryMarshal.GetReference(bits.RowsCovered(0));
        PosY = ref MemoryMarshal.GetReference(bits.RowsCovered(1));
        NegZ = ref MemoryMarshal.GetReference(bits.RowsCovered(2));
        PosZ = ref MemoryMarshal.GetReference(bits.RowsCovered(3));
        WordsX = bits.WordsX;
    }
}
