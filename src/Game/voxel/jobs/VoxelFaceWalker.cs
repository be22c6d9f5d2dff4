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
/// A merge's runs go along the bit direction of a column, so each line of a merge is counted and
/// marked with a few word operations instead of cell by cell, however far it reaches into the model.
/// </para>
/// </remarks>
internal static class VoxelFaceWalker
{
    /// <summary>Extents of a face that does not grow: one by one, packed as first | second &lt;&lt; 16.</summary>
    private const int Lone = 1 | (1 << 16);

    /// <summary>More z sides in one word than this, and the slab's z covers are turned to run along z.</summary>
    private const int SlabLoadThreshold = 6;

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
        Span<ulong> sameZ = bits.SameAlongZ;
        Span<ulong> coveredNegY = bits.CoveredY(0);
        Span<ulong> coveredPosY = bits.CoveredY(1);
        Span<ulong> coveredNegZ = bits.CoveredZ(0);
        Span<ulong> coveredPosZ = bits.CoveredZ(1);

        // Every index below stays inside its array (the columns along z have an empty border), so
        // the per-cell reads go through references without bounds checks.
        ref ulong solidBits = ref MemoryMarshal.GetReference(bits.Solid);
        ref ulong negYCovers = ref MemoryMarshal.GetReference(coveredNegY);
        ref ulong posYCovers = ref MemoryMarshal.GetReference(coveredPosY);
        ref ulong negZCovers = ref MemoryMarshal.GetReference(coveredNegZ);
        ref ulong posZCovers = ref MemoryMarshal.GetReference(coveredPosZ);
        ref ulong negXCovers = ref MemoryMarshal.GetReference(bits.CoveredX(0));
        ref ulong posXCovers = ref MemoryMarshal.GetReference(bits.CoveredX(1));
        ref ulong sameZBits = ref MemoryMarshal.GetReference(sameZ);
        ref ulong sameXBits = ref MemoryMarshal.GetReference(bits.SameAlongXInZ);
        ref ulong sameYBits = ref MemoryMarshal.GetReference(bits.SameAlongYInZ);
        int wordsZ = bits.WordsZ;
        int wordsY = bits.WordsY;
        int wordStrideY = wordsZ;
        int wordStrideX = (sizeY + 2) * wordsZ;
        int strideY = sizeX;
        int strideZ = sizeX * sizeY;
        int columnYStepZ = sizeX * wordsY; // from the column along y at (x, z) to the one at (x, z + 1)

        // y and z faces merge in the rows along x (lines along +x, runs along +z or +y from row to
        // row), x faces in the columns along z (lines along +z, runs along +y). The walk's own tests
        // read the y and x covers in the columns along z and the z covers in the columns along y.
        var rows = new Rows(bits);
        Span<int> extents = stackalloc int[6];
        extents.Fill(Lone);
        ref int extent = ref MemoryMarshal.GetReference(extents);
        ref int cellsAlongZ = ref MemoryMarshal.GetReference(bits.CellsAlongZ);
        ref ulong slabNegZ = ref MemoryMarshal.GetReference(bits.SlabCoveredZ(0));
        ref ulong slabPosZ = ref MemoryMarshal.GetReference(bits.SlabCoveredZ(1));
        for (int x = 0; x < sizeX; x++)
        {
            bool slabLoaded = false;
            for (int y = 0; y < sizeY; y++)
            {
                int column = bits.ColumnZ(x, y);
                int rowIndex = x + (strideY * y);
                int cellColumn = bits.CellColumn(x, y);
                int wordOfY = y >> 6;
                int bitOfY = y & 63;
                int columnsY = bits.ColumnY(x, 0);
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

                    // The z covers live in the columns along y. A few are read one by one; where many
                    // z sides show, the slab's covers are turned to run along z once (its own merges
                    // keep them up from then on) and read a word at a time.
                    ulong zSides = negZs | posZs;
                    if (!slabLoaded && BitOperations.PopCount(zSides) > SlabLoadThreshold)
                    {
                        bits.LoadSlabCoversZ(x);
                        slabLoaded = true;
                    }

                    if (slabLoaded)
                    {
                        negZs &= ~Unsafe.Add(ref slabNegZ, (y * wordsZ) + w);
                        posZs &= ~Unsafe.Add(ref slabPosZ, (y * wordsZ) + w);
                    }
                    else
                    {
                        ulong negZCovered = 0;
                        ulong posZCovered = 0;
                        int zAt = columnsY + wordOfY + (firstZ * columnYStepZ);
                        while (zSides != 0)
                        {
                            int b = BitOperations.TrailingZeroCount(zSides);
                            zSides &= zSides - 1;
                            int a = zAt + (b * columnYStepZ);
                            negZCovered |= ((Unsafe.Add(ref negZCovers, a) >> bitOfY) & 1) << b;
                            posZCovered |= ((Unsafe.Add(ref posZCovers, a) >> bitOfY) & 1) << b;
                        }

                        negZs &= ~negZCovered;
                        posZs &= ~posZCovered;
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
                        // The y and x covers are read afresh: the merges of this very column may have just laid them.
                        ulong negY = negYs & ~Unsafe.Add(ref negYCovers, at);
                        ulong posY = posYs & ~Unsafe.Add(ref posYCovers, at);
                        ulong negX = negXs & ~Unsafe.Add(ref negXCovers, at);
                        ulong posX = posXs & ~Unsafe.Add(ref posXCovers, at);
                        ulong any = (negY | posY | negZs | posZs | negX | posX) & left;
                        if (any == 0)
                        {
                            break;
                        }

                        int bit = BitOperations.TrailingZeroCount(any);
                        left = ~((2UL << bit) - 1);
                        int faces = (int)((negY >> bit) & 1)
                            | (int)(((posY >> bit) & 1) << 1)
                            | (int)(((negZs >> bit) & 1) << 2)
                            | (int)(((posZs >> bit) & 1) << 3)
                            | (int)(((negX >> bit) & 1) << 4)
                            | (int)(((posX >> bit) & 1) << 5);
                        int grows = faces & (int)((((growY >> bit) & 1) * 0b000011) | (((growZ >> bit) & 1) * 0b001100) | (((growX >> bit) & 1) * 0b110000));
                        int z = firstZ + bit;
                        int index = rowIndex + (strideZ * z);
                        int voxel = Unsafe.Add(ref cellsAlongZ, cellColumn + z);
                        emitter.BeginCell(voxel);
                        if (grows != 0)
                        {
                            Grow(grows, ref extent, x, y, z, column, columnsY + (z * columnYStepZ), sizeY, sizeZ, wordsZ, wordsY, wordStrideY, wordStrideX, in rows,
                                ref negYCovers, ref posYCovers, ref negZCovers, ref posZCovers, ref sameZBits, ref sameYBits, ref negXCovers, ref posXCovers, slabLoaded, ref slabNegZ, ref slabPosZ);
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
        }
    }

    /// <summary>Merges the faces of one cell that can grow, leaving each one's packed extents in its slot.</summary>
    private static void Grow(
        int grows, ref int extent, int x, int y, int z, int column, int columnY, int sizeY, int sizeZ, int wordsZ, int wordsY, int wordStrideY, int wordStrideX, in Rows rows,
        ref ulong negYCovers, ref ulong posYCovers, ref ulong negZCovers, ref ulong posZCovers,
        ref ulong sameZ, ref ulong sameY, ref ulong negXCovers, ref ulong posXCovers, bool slabLoaded, ref ulong slabNegZ, ref ulong slabPosZ)
    {
        int wordsX = rows.WordsX;
        int rowY = (z + (sizeZ * y)) * wordsX;
        int rowZ = (y + (sizeY * z)) * wordsX;
        int size;
        if ((grows & 0b000001) != 0)
        {
            size = GrowRows(ref rows.SameX, rowY, ref rows.SameZ, ref rows.NegY, rowY, wordsX, x, sizeZ - z);
            CoverColumns(ref negYCovers, column, wordStrideX, z, size);
            extent = size;
        }

        if ((grows & 0b000010) != 0)
        {
            size = GrowRows(ref rows.SameX, rowY, ref rows.SameZ, ref rows.PosY, rowY, wordsX, x, sizeZ - z);
            CoverColumns(ref posYCovers, column, wordStrideX, z, size);
            Unsafe.Add(ref extent, 1) = size;
        }

        if ((grows & 0b000100) != 0)
        {
            size = GrowRows(ref rows.SameX, rowY, ref rows.SameY, ref rows.NegZ, rowZ, wordsX, x, sizeY - y);
            CoverColumns(ref negZCovers, columnY, wordsY, y, size);
            if (slabLoaded)
            {
                CoverSlab(ref slabNegZ, y, z, size >> 16, wordsZ);
            }

            Unsafe.Add(ref extent, 2) = size;
        }

        if ((grows & 0b001000) != 0)
        {
            size = GrowRows(ref rows.SameX, rowY, ref rows.SameY, ref rows.PosZ, rowZ, wordsX, x, sizeY - y);
            CoverColumns(ref posZCovers, columnY, wordsY, y, size);
            if (slabLoaded)
            {
                CoverSlab(ref slabPosZ, y, z, size >> 16, wordsZ);
            }

            Unsafe.Add(ref extent, 3) = size;
        }

        if ((grows & 0b010000) != 0)
        {
            Unsafe.Add(ref extent, 4) = GrowX(ref sameZ, ref sameY, ref negXCovers, column, z, wordsZ, wordStrideY);
        }

        if ((grows & 0b100000) != 0)
        {
            Unsafe.Add(ref extent, 5) = GrowX(ref sameZ, ref sameY, ref posXCovers, column, z, wordsZ, wordStrideY);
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

    /// <summary>Records a merged face's rectangle in the walk's columns: <c>lines</c> columns, <paramref name="lineStride"/> words apart, each from <paramref name="position"/> over the run.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void CoverColumns(ref ulong covers, int column, int lineStride, int position, int size)
    {
        int lines = size & 0xFFFF;
        int run = size >> 16;
        int offset = position & 63;
        int at = column + (position >> 6);
        if (offset + run <= 64)
        {
            ulong mask = (run == 64 ? ulong.MaxValue : ((1UL << run) - 1)) << offset;
            for (int i = 0; i < lines; i++, at += lineStride)
            {
                Unsafe.Add(ref covers, at) |= mask;
            }

            return;
        }

        int word = position >> 6;
        int last = (position + run - 1) >> 6;
        int end = ((position + run - 1) & 63) + 1;
        ulong firstMask = ulong.MaxValue << offset;
        ulong lastMask = end == 64 ? ulong.MaxValue : ((1UL << end) - 1);
        for (int i = 0, a = column; i < lines; i++, a += lineStride)
        {
            Set(ref covers, a, word, last, firstMask, lastMask);
        }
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

    /// <summary>Marks the cells a z face's first line covers after its start in the slab's columns along z.</summary>
    private static void CoverSlab(ref ulong slab, int y, int z, int run, int wordsZ)
    {
        ulong bit = 1UL << (z & 63);
        int at = ((y + 1) * wordsZ) + (z >> 6);
        for (int j = 1; j < run; j++, at += wordsZ)
        {
            Unsafe.Add(ref slab, at) |= bit;
        }
    }

    /// <summary>
    /// The merge of an x face, in the columns along z: lines along +z while each line's first cell
    /// continues the start's colour uncovered (trailing ones of one column), runs along +y while the
    /// next column keeps every line's colour uncovered (one mask test per step). Returns the packed
    /// extents (lines | run &lt;&lt; 16) and records the rectangle as covered. The grid's edges stop
    /// both on their own: the bits past the last cell and the border column are empty.
    /// </summary>
    private static int GrowX(ref ulong sameZ, ref ulong sameY, ref ulong covered, int column, int z, int wordsZ, int stride)
    {
        int word = z >> 6;
        int offset = z & 63;
        int lines = 1 + Ones(ref sameZ, column, ref covered, column, z + 1, wordsZ);

        int run = 1;
        int at = column + word;
        if (offset + lines <= 64)
        {
            ulong mask = (lines == 64 ? ulong.MaxValue : ((1UL << lines) - 1)) << offset;
            Unsafe.Add(ref covered, at) |= mask;
            int a = at + stride;
            while (true)
            {
                ulong covers = Unsafe.Add(ref covered, a);
                if ((Unsafe.Add(ref sameY, a) & ~covers & mask) != mask)
                {
                    break;
                }

                Unsafe.Add(ref covered, a) = covers | mask;
                run++;
                a += stride;
            }
        }
        else
        {
            int last = (z + lines - 1) >> 6;
            int end = ((z + lines - 1) & 63) + 1;
            ulong firstMask = ulong.MaxValue << offset;
            ulong lastMask = end == 64 ? ulong.MaxValue : ((1UL << end) - 1);
            int a = column + stride;
            while (Fits(ref sameY, ref covered, a, word, last, firstMask, lastMask))
            {
                run++;
                a += stride;
            }

            a = column;
            for (int j = 0; j < run; j++, a += stride)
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
