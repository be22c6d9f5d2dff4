using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;

namespace VoxelEngine.Jobs;

/// <summary>
/// The meshers' bit views of a grid, one bit per cell, kept between runs so rebuilds allocate
/// nothing. Two orientations serve the walk: columns along z (indexed by y within x, the walk's own
/// order, with a border of empty columns so neighbour tests at the edge find nothing) and the rows
/// along x the grid is read in. Besides solidity they hold "same colour as the previous
/// cell" along each axis, which turns counting a merge's lines and runs into counting trailing ones
/// and mask tests and tells 64 faces at once whether they can grow at all, and the sides that merged
/// faces cover. A copy of the grid in walking order gives the colours.
/// </summary>
internal sealed class VoxelBitColumns
{
    private const int ColourMask = ~VoxelFaceFlags.All;
    private const int ColourBits = ~0xFF;

    private ulong[] _rowSolid = [];
    private ulong[] _rowSameZ = [];
    private ulong[] _rowSameY = [];
    private ulong[] _rowSameZByZ = [];
    private ulong[] _alongY = [];
    private ulong[] _rowSameYByY = [];
    private ulong[] _rowSameX = [];
    private ulong[] _rowCovers = [];
    private ulong[] _alongZ = [];
    private ulong[] _coversX = [];
    private readonly ulong[] _block = new ulong[64];
    private int[] _colours = [];
    private int[] _columnColours = [];
    private bool[] _dirtyColumns = [];
    private int[] _emptyRow = [];
    private int[] _last = [];
    private bool _lastValid;
    private bool[] _dirtyRows = [];
    private bool[] _dirtyBlocksZ = [];
    private bool[] _dirtyBlocksY = [];
    private bool[] _coveredLevels = [];

    /// <summary>Loads that went through; a caller that saw the count before its load knows whether the views hold its grid.</summary>
    public int CompletedLoads { get; private set; }

    public int SizeX { get; private set; }

    public int SizeY { get; private set; }

    public int SizeZ { get; private set; }

    /// <summary>Words per row along x and per column along z.</summary>
    public int WordsX { get; private set; }

    public int WordsZ { get; private set; }

    /// <summary>Words of one array along z: (SizeX + 2) · (SizeY + 2) columns.</summary>
    public int LengthZ { get; private set; }

    /// <summary>Solid cells in columns along z.</summary>
    public Span<ulong> Solid => _alongZ.AsSpan(0, LengthZ);

    /// <summary>Bit z set: cell z is solid and of the colour of the solid cell z − 1.</summary>
    public Span<ulong> SameAlongZ => _alongZ.AsSpan(LengthZ, LengthZ);

    /// <summary>Bit z of column (x, y) set: the cell is solid and of the colour of the solid cell at x − 1.</summary>
    public Span<ulong> SameAlongXInZ => _alongZ.AsSpan(LengthZ * 2, LengthZ);

    /// <summary>Bit z of column (x, y) set: the cell is solid and of the colour of the solid cell at y − 1.</summary>
    public Span<ulong> SameAlongYInZ => _alongZ.AsSpan(LengthZ * 3, LengthZ);

    /// <summary>Bit y of the column along y at (x, z) (<see cref="ColumnY"/>) set: the cell is solid and of the colour of the solid cell at y − 1.</summary>
    public Span<ulong> SameAlongY => _alongY.AsSpan(0, LengthY);

    /// <summary>Bit y of the column along y at (x, z) set: the cell is solid and of the colour of the solid cell at z − 1.</summary>
    public Span<ulong> SameAlongZInY => _alongY.AsSpan(LengthY, LengthY);

    /// <summary>
    /// Sides of the −x (0) or +x (1) faces covered by merges at the x being walked, in columns along y
    /// indexed by z (their merges' runs go along y). An x face merges within its own x, so one slab
    /// of each serves the whole walk, cleared by the walk as it leaves an x where merges laid covers.
    /// </summary>
    public Span<ulong> CoveredX(int side) => _coversX.AsSpan(SizeZ * WordsY * side, SizeZ * WordsY);

    /// <summary>Words per column along y.</summary>
    public int WordsY { get; private set; }

    /// <summary>Words of one array along y: SizeX · SizeZ columns.</summary>
    public int LengthY { get; private set; }

    /// <summary>Index of the first word of the column along y at (x, z): z within x, as the walk visits them.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public int ColumnY(int x, int z) => (z + (SizeZ * x)) * WordsY;

    /// <summary>The grid's cells again, z fastest, then y, then x: the walk's order, so it reads them in a stream (<see cref="CellColumn"/>).</summary>
    public ReadOnlySpan<int> CellsAlongZ => _colours.AsSpan(0, SizeX * SizeY * SizeZ);

    /// <summary>
    /// Per column along z, by x then y (x · SizeY + y): the colour bits of its solid cells with the
    /// lowest bit set where they all share them, else 0. The walk takes a face's colour from here
    /// where it can: one word a column stays in the cache, where the cells of a large grid do not.
    /// </summary>
    public ReadOnlySpan<int> ColumnColours => _columnColours.AsSpan(0, SizeX * SizeY);

    /// <summary>Rows along x (bit x), by <see cref="RowByY"/>: the cell is solid and of the colour of the solid cell at x − 1.</summary>
    public Span<ulong> RowsSameX => _rowSameX.AsSpan(0, Rows);

    /// <summary>Rows along x by <see cref="RowByY"/>: the cell is solid and of the colour of the solid cell at z − 1.</summary>
    public Span<ulong> RowsSameZ => _rowSameZ.AsSpan(0, Rows);

    /// <summary>Rows along x by <see cref="RowByZ"/>: the cell is solid and of the colour of the solid cell at y − 1.</summary>
    public Span<ulong> RowsSameY => _rowSameY.AsSpan(0, Rows);

    /// <summary>
    /// Sides covered by merges in rows along x: −y (0) and +y (1) by <see cref="RowByY"/>, −z (2) and
    /// +z (3) by <see cref="RowByZ"/>, so a merge's lines are counted in one word and its runs step from row to row.
    /// </summary>
    public Span<ulong> RowsCovered(int face) => _rowCovers.AsSpan(face * Rows, Rows);

    /// <summary>
    /// Per y (the first SizeY) and then per z: whether a merge laid y covers at that y, or z covers at
    /// that z. Where none has, the walk need not look any up; cleared by every load.
    /// </summary>
    public Span<bool> CoveredLevels => _coveredLevels.AsSpan(0, SizeY + SizeZ);

    /// <summary>Words of one set of rows: SizeY · SizeZ · WordsX.</summary>
    public int Rows { get; private set; }

    /// <summary>Index of the first word of the row along x at (y, z) in the rows that go z first.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public int RowByY(int y, int z) => (z + (SizeZ * y)) * WordsX;

    /// <summary>Index of the first word of the row along x at (y, z) in the rows that go y first.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public int RowByZ(int y, int z) => (y + (SizeY * z)) * WordsX;

    /// <summary>Index of the first cell of the column along z at (x, y) in <see cref="CellsAlongZ"/>.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public int CellColumn(int x, int y) => ((x * SizeY) + y) * SizeZ;

    /// <summary>Index of the first word of the column along z at (x, y).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public int ColumnZ(int x, int y) => ((y + 1) + ((SizeY + 2) * (x + 1))) * WordsZ;

    /// <summary>
    /// Reads the grid into the bit views and clears the covered sides. The grid last read is kept, so
    /// a grid of the same size is compared row by row and only the rows that changed (with the rows
    /// whose same-colour bits look back at them) and the blocks holding them are built again.
    /// </summary>
    /// <param name="changed">
    /// The cells (indices, x fastest) that may differ from the grid last read; the rest are known to
    /// be as they were, so only these are compared. Null when any cell may have changed.
    /// </param>
    public void Load(ReadOnlySpan<int> voxels, int sizeX, int sizeY, int sizeZ, Range? changed = null)
    {
        bool incremental = _lastValid && sizeX == SizeX && sizeY == SizeY && sizeZ == SizeZ;
        _lastValid = false; // until this load is through
        SizeX = sizeX;
        SizeY = sizeY;
        SizeZ = sizeZ;
        WordsX = (sizeX + 63) >> 6;
        WordsZ = (sizeZ + 63) >> 6;
        WordsY = (sizeY + 63) >> 6;
        LengthY = checked(sizeX * sizeZ * WordsY);
        LengthZ = checked((sizeX + 2) * (sizeY + 2) * WordsZ);
        int rows = checked(sizeY * sizeZ * WordsX);
        Ensure(ref _rowSolid, rows);
        Ensure(ref _rowSameZ, rows);
        Ensure(ref _rowSameY, rows);
        Ensure(ref _rowSameZByZ, rows);
        Ensure(ref _rowSameYByY, rows);
        Ensure(ref _rowSameX, rows);
        Ensure(ref _rowCovers, checked(rows * 4));
        Rows = rows;
        _rowCovers.AsSpan(0, rows * 4).Clear();
        Ensure(ref _coveredLevels, sizeY + sizeZ);
        _coveredLevels.AsSpan(0, sizeY + sizeZ).Clear();
        Ensure(ref _alongZ, checked(LengthZ * 4));
        Ensure(ref _alongY, checked(LengthY * 2));
        Ensure(ref _coversX, checked(sizeZ * WordsY * 2));
        _coversX.AsSpan(0, sizeZ * WordsY * 2).Clear();
        if (_last.Length != voxels.Length)
        {
            _lastValid = false;
            incremental = false;
            // A whole build follows and writes every cell of both.
            _last = GC.AllocateUninitializedArray<int>(voxels.Length);
            _colours = GC.AllocateUninitializedArray<int>(voxels.Length);
        }

        Ensure(ref _columnColours, sizeX * sizeY);
        Ensure(ref _dirtyColumns, sizeX * sizeY);

        Ensure(ref _dirtyRows, sizeY * sizeZ);
        Ensure(ref _dirtyBlocksZ, sizeY * WordsZ);
        Ensure(ref _dirtyBlocksY, sizeZ * WordsY);
        if (!incremental)
        {
            _alongZ.AsSpan(0, LengthZ * 4).Clear();
            _alongY.AsSpan(0, LengthY * 2).Clear();
            FillRows(voxels);
            TransposeRows(_rowSolid, Solid, null);
            TransposeRows(_rowSameZ, SameAlongZ, null);
            TransposeRows(_rowSameX, SameAlongXInZ, null);
            TransposeRows(_rowSameYByY, SameAlongYInZ, null);
            TransposeRowsAlongY(_rowSameY, SameAlongY, null);
            TransposeRowsAlongY(_rowSameZByZ, SameAlongZInY, null);
            FillCellsAlongZ(voxels);
            for (int column = 0; column < sizeX * sizeY; column++)
            {
                _columnColours[column] = ColumnColour(column);
            }

            voxels.CopyTo(_last);
            _lastValid = true;
            CompletedLoads++;
            return;
        }

        if (MarkChanges(voxels, changed))
        {
            TransposeRows(_rowSolid, Solid, _dirtyBlocksZ);
            TransposeRows(_rowSameZ, SameAlongZ, _dirtyBlocksZ);
            TransposeRows(_rowSameX, SameAlongXInZ, _dirtyBlocksZ);
            TransposeRows(_rowSameYByY, SameAlongYInZ, _dirtyBlocksZ);
            TransposeRowsAlongY(_rowSameY, SameAlongY, _dirtyBlocksY);
            TransposeRowsAlongY(_rowSameZByZ, SameAlongZInY, _dirtyBlocksY);
            Span<bool> dirtyColumns = _dirtyColumns.AsSpan(0, sizeX * sizeY);
            for (int column = dirtyColumns.IndexOf(true); column >= 0; column = NextDirty(dirtyColumns, column))
            {
                dirtyColumns[column] = false;
                _columnColours[column] = ColumnColour(column);
            }
        }

        _lastValid = true;
        CompletedLoads++;
    }

    /// <summary>
    /// Finds the rows that differ from the grid last read, rebuilds their row words and those of the
    /// rows after them along y and z, and marks the blocks to transpose again; false when nothing changed.
    /// </summary>
    private bool MarkChanges(ReadOnlySpan<int> voxels, Range? changed)
    {
        int sizeX = SizeX;
        int sizeY = SizeY;
        int sizeZ = SizeZ;
        Span<bool> dirty = _dirtyRows.AsSpan(0, sizeY * sizeZ);
        int firstRow;
        int endRow;
        if (changed is Range range)
        {
            // The caller knows where the grid may differ: nothing outside is read.
            (int offset, int length) = range.GetOffsetAndLength(voxels.Length);
            if (length == 0)
            {
                return false;
            }

            firstRow = offset / sizeX;
            endRow = ((offset + length - 1) / sizeX) + 1;
        }
        else
        {
            // One pass over the whole grid finds where it first differs (and, mostly, that it does not).
            int same = voxels.CommonPrefixLength(_last.AsSpan(0, voxels.Length));
            if (same == voxels.Length)
            {
                return false;
            }

            firstRow = same / sizeX;
            endRow = dirty.Length;
        }

        // The rows a changed row makes dirty lie at most one slab of rows after it.
        int lastDirty = Math.Min(dirty.Length, endRow + sizeY);
        dirty[firstRow..lastDirty].Clear();
        bool any = false;
        for (int row = firstRow; row < endRow; row++)
        {
            ReadOnlySpan<int> now = voxels.Slice(row * sizeX, sizeX);
            Span<int> before = _last.AsSpan(row * sizeX, sizeX);
            if (now.SequenceEqual(before))
            {
                continue;
            }

            now.CopyTo(before);
            int y = row % sizeY;
            int z = row / sizeY;
            int cell = CellColumn(0, y) + z;
            int step = sizeY * sizeZ;
            for (int x = 0; x < sizeX; x++, cell += step)
            {
                if (_colours[cell] != now[x])
                {
                    _colours[cell] = now[x];
                    _dirtyColumns[(x * sizeY) + y] = true;
                }
            }

            dirty[row] = true;
            if (y + 1 < sizeY)
            {
                dirty[row + 1] = true;
            }

            if (z + 1 < sizeZ)
            {
                dirty[row + sizeY] = true;
            }

            any = true;
        }

        if (!any)
        {
            return false;
        }


        Span<bool> blocksZ = _dirtyBlocksZ.AsSpan(0, sizeY * WordsZ);
        blocksZ.Clear();
        Span<bool> blocksY = _dirtyBlocksY.AsSpan(0, sizeZ * WordsY);
        blocksY.Clear();
        for (int row = firstRow; row < lastDirty; row++)
        {
            if (!dirty[row])
            {
                continue;
            }

            int y = row % sizeY;
            int z = row / sizeY;
            FillRow(voxels, y, z);
            blocksZ[(y * WordsZ) + (z >> 6)] = true;
            blocksY[(z * WordsY) + (y >> 6)] = true;
        }

        return true;
    }

    private static int NextDirty(Span<bool> dirty, int after)
    {
        int next = dirty[(after + 1)..].IndexOf(true);
        return next < 0 ? -1 : after + 1 + next;
    }

    /// <summary>
    /// The <see cref="ColumnColours"/> entry of a column (x · SizeY + y), from the columns along z
    /// built already: only the first cell of each run of one colour is read.
    /// </summary>
    private int ColumnColour(int column)
    {
        int x = column / SizeY;
        int y = column - (x * SizeY);
        ReadOnlySpan<ulong> solid = Solid.Slice(ColumnZ(x, y), WordsZ);
        ReadOnlySpan<ulong> same = SameAlongZ.Slice(ColumnZ(x, y), WordsZ);
        ReadOnlySpan<int> cells = _colours.AsSpan(column * SizeZ, SizeZ);
        int colour = 0;
        bool found = false;
        for (int w = 0; w < solid.Length; w++)
        {
            for (ulong starts = solid[w] & ~same[w]; starts != 0; starts &= starts - 1)
            {
                int cell = cells[(w << 6) + BitOperations.TrailingZeroCount(starts)] & ColourBits;
                if (!found)
                {
                    colour = cell;
                    found = true;
                }
                else if (cell != colour)
                {
                    return 0;
                }
            }
        }

        return found ? colour | 1 : 0;
    }

    /// <summary>Copies the grid into <see cref="CellsAlongZ"/>, eight rows along x at a time so both sides stream.</summary>
    private void FillCellsAlongZ(ReadOnlySpan<int> voxels)
    {
        int sizeX = SizeX;
        int sizeY = SizeY;
        int sizeZ = SizeZ;
        int step = sizeY * sizeZ;
        ref int source = ref MemoryMarshal.GetReference(voxels);
        ref int target = ref MemoryMarshal.GetArrayDataReference(_colours);
        for (int x0 = 0; x0 < sizeX; x0 += 8)
        {
            int xs = Math.Min(8, sizeX - x0);
            for (int y = 0; y < sizeY; y++)
            {
                ref int column = ref Unsafe.Add(ref target, CellColumn(x0, y));
                ref int row = ref Unsafe.Add(ref source, x0 + (sizeX * y));
                for (int z = 0; z < sizeZ; z++)
                {
                    ref int cells = ref Unsafe.Add(ref row, sizeX * sizeY * z);
                    for (int i = 0; i < xs; i++)
                    {
                        Unsafe.Add(ref column, (i * step) + z) = Unsafe.Add(ref cells, i);
                    }
                }
            }
        }
    }

    private static void Ensure<T>(ref T[] array, int length)
    {
        if (array.Length < length)
        {
            array = new T[length];
        }
    }

    /// <summary>
    /// Rows along x for every (y, z): solid, same colour as the cell at z − 1, at y − 1 and at
    /// x − 1, eight cells at a time where the hardware allows. Before the first row along an
    /// axis an empty row stands in, so nothing matches there.
    /// </summary>
    private void FillRows(ReadOnlySpan<int> voxels)
    {
        for (int z = 0; z < SizeZ; z++)
        {
            for (int y = 0; y < SizeY; y++)
            {
                FillRow(voxels, y, z);
            }
        }
    }

    private void FillRow(ReadOnlySpan<int> voxels, int y, int z)
    {
        int sizeX = SizeX;
        int wordsX = WordsX;
        if (_emptyRow.Length < sizeX)
        {
            _emptyRow = new int[sizeX];
        }

        ref int grid = ref MemoryMarshal.GetReference(voxels);
        ref int empty = ref MemoryMarshal.GetArrayDataReference(_emptyRow);
        ref ulong solidRows = ref MemoryMarshal.GetArrayDataReference(_rowSolid);
        ref ulong sameZRows = ref MemoryMarshal.GetArrayDataReference(_rowSameZ);
        ref ulong sameYRows = ref MemoryMarshal.GetArrayDataReference(_rowSameY);
        ref ulong sameZByZRows = ref MemoryMarshal.GetArrayDataReference(_rowSameZByZ);
        ref ulong sameYByYRows = ref MemoryMarshal.GetArrayDataReference(_rowSameYByY);
        ref ulong sameXRows = ref MemoryMarshal.GetArrayDataReference(_rowSameX);
        int vectorEnd = Vector256.IsHardwareAccelerated ? sizeX & ~7 : 0;
        var colour = Vector256.Create(ColourMask);
        var high = Vector256.Create(ColourBits);
        int row = y + (SizeY * z);
        ref int cells = ref Unsafe.Add(ref grid, row * sizeX);
        ref int belowZ = ref z > 0 ? ref Unsafe.Subtract(ref cells, sizeX * SizeY) : ref empty;
        ref int belowY = ref y > 0 ? ref Unsafe.Subtract(ref cells, sizeX) : ref empty;
        int word = row * wordsX;
        int wordByY = (z + (SizeZ * y)) * wordsX; // solid and same-along-z rows go by y first: their transposes read runs of z
        for (int w = 0; w < wordsX; w++)
        {
            int x0 = w << 6;
            int end = Math.Min(x0 + 64, sizeX);
            int vectorStop = Math.Min(end, vectorEnd);
            ulong solid = 0;
            ulong sameZ = 0;
            ulong sameY = 0;
            ulong sameX = 0;
            int x = x0;
            for (; x < vectorStop; x += 8)
            {
                Vector256<int> a = Vector256.LoadUnsafe(ref cells, (nuint)x);
                Vector256<int> b = Vector256.LoadUnsafe(ref belowZ, (nuint)x);
                Vector256<int> c = Vector256.LoadUnsafe(ref belowY, (nuint)x);
                // The row's first cell has no cell before it: an empty one stands in.
                Vector256<int> d = x > 0
                    ? Vector256.LoadUnsafe(ref cells, (nuint)(x - 1))
                    : Vector256.Create(0, a[0], a[1], a[2], a[3], a[4], a[5], a[6]);
                Vector256<int> emptyA = Vector256.Equals(a & colour, Vector256<int>.Zero);
                Vector256<int> matchZ = Vector256.Equals((a ^ b) & high, Vector256<int>.Zero) & ~Vector256.Equals(b & colour, Vector256<int>.Zero);
                Vector256<int> matchY = Vector256.Equals((a ^ c) & high, Vector256<int>.Zero) & ~Vector256.Equals(c & colour, Vector256<int>.Zero);
                Vector256<int> matchX = Vector256.Equals((a ^ d) & high, Vector256<int>.Zero) & ~Vector256.Equals(d & colour, Vector256<int>.Zero);
                int shift = x - x0;
                solid |= (ulong)(~emptyA).ExtractMostSignificantBits() << shift;
                sameZ |= (ulong)Vector256.AndNot(matchZ, emptyA).ExtractMostSignificantBits() << shift;
                sameY |= (ulong)Vector256.AndNot(matchY, emptyA).ExtractMostSignificantBits() << shift;
                sameX |= (ulong)Vector256.AndNot(matchX, emptyA).ExtractMostSignificantBits() << shift;
            }

            for (; x < end; x++)
            {
                int a = Unsafe.Add(ref cells, x);
                if ((a & ColourMask) == 0)
                {
                    continue;
                }

                ulong bit = 1UL << (x - x0);
                solid |= bit;
                sameZ |= Same(a, Unsafe.Add(ref belowZ, x)) ? bit : 0;
                sameY |= Same(a, Unsafe.Add(ref belowY, x)) ? bit : 0;
                sameX |= x > 0 && Same(a, Unsafe.Add(ref cells, x - 1)) ? bit : 0;
            }

            Unsafe.Add(ref solidRows, wordByY + w) = solid;
            Unsafe.Add(ref sameZRows, wordByY + w) = sameZ;
            Unsafe.Add(ref sameXRows, wordByY + w) = sameX;
            Unsafe.Add(ref sameYByYRows, wordByY + w) = sameY;
            Unsafe.Add(ref sameYRows, word + w) = sameY;
            Unsafe.Add(ref sameZByZRows, word + w) = sameZ;
        }
    }

    private static bool Same(int a, int b) => (b & ColourMask) != 0 && ((a ^ b) & ColourBits) == 0;

    /// <summary>Rows along x indexed by (z, y), z fastest, into columns along z indexed by (x, y), 64 × 64 bits at a time.</summary>
    private void TransposeRows(ulong[] rows, Span<ulong> target, bool[]? dirty)
    {
        Span<ulong> block = _block;
        for (int y = 0; y < SizeY; y++)
        {
            for (int wx = 0; wx < WordsX; wx++)
            {
                for (int wz = 0; wz < WordsZ; wz++)
                {
                    if (dirty is not null && !dirty[(y * WordsZ) + wz])
                    {
                        continue;
                    }

                    int z0 = wz << 6;
                    if (!Gather(rows, block, ((z0 + (SizeZ * y)) * WordsX) + wx, WordsX, Math.Min(64, SizeZ - z0)) && dirty is null)
                    {
                        continue; // a full build starts from cleared columns
                    }

                    Transpose64(block);
                    int x0 = wx << 6;
                    int count = Math.Min(64, SizeX - x0);
                    for (int j = 0; j < count; j++)
                    {
                        target[ColumnZ(x0 + j, y) + wz] = block[j];
                    }
                }
            }
        }
    }

    /// <summary>Rows along x indexed by (y, z), y fastest, into columns along y indexed by (x, z), 64 × 64 bits at a time.</summary>
    private void TransposeRowsAlongY(ulong[] rows, Span<ulong> target, bool[]? dirty)
    {
        Span<ulong> block = _block;
        for (int z = 0; z < SizeZ; z++)
        {
            for (int wx = 0; wx < WordsX; wx++)
            {
                for (int wy = 0; wy < WordsY; wy++)
                {
                    if (dirty is not null && !dirty[(z * WordsY) + wy])
                    {
                        continue;
                    }

                    int y0 = wy << 6;
                    if (!Gather(rows, block, ((y0 + (SizeY * z)) * WordsX) + wx, WordsX, Math.Min(64, SizeY - y0)) && dirty is null)
                    {
                        continue; // a full build starts from cleared columns
                    }

                    Transpose64(block);
                    int x0 = wx << 6;
                    int count = Math.Min(64, SizeX - x0);
                    for (int j = 0; j < count; j++)
                    {
                        target[ColumnY(x0 + j, z) + wy] = block[j];
                    }
                }
            }
        }
    }

    /// <summary>Copies up to 64 row words into the block (zeros past <paramref name="count"/>); false when all are zero.</summary>
    private static bool Gather(ulong[] rows, Span<ulong> block, int first, int step, int count)
    {
        ulong any = 0;
        for (int i = 0, at = first; i < 64; i++, at += step)
        {
            ulong word = i < count ? rows[at] : 0;
            block[i] = word;
            any |= word;
        }

        return any != 0;
    }

    /// <summary>
    /// Transposes a 64 × 64 bit matrix in place (bit j of word i to bit i of word j) by swapping
    /// ever smaller off-diagonal blocks; the four widest levels four words at a time.
    /// </summary>
    private static void Transpose64(Span<ulong> a)
    {
        ulong mask = 0x00000000FFFFFFFFUL;
        int j = 32;
        if (Vector256.IsHardwareAccelerated)
        {
            ref ulong words = ref MemoryMarshal.GetReference(a);
            for (; j >= 4; j >>= 1, mask ^= mask << j)
            {
                var m = Vector256.Create(mask);
                for (int k = 0; k < 64; k = ((k | j) + 1) & ~j)
                {
                    // j ≥ 4, so k .. k + 3 all have bit j clear.
                    Vector256<ulong> low = Vector256.LoadUnsafe(ref words, (nuint)k);
                    Vector256<ulong> highHalf = Vector256.LoadUnsafe(ref words, (nuint)(k | j));
                    Vector256<ulong> t = (Vector256.ShiftRightLogical(low, j) ^ highHalf) & m;
                    (low ^ Vector256.ShiftLeft(t, j)).StoreUnsafe(ref words, (nuint)k);
                    (highHalf ^ t).StoreUnsafe(ref words, (nuint)(k | j));
                    k += 3;
                }
            }
        }

        for (; j != 0; j >>= 1, mask ^= mask << j)
        {
            for (int k = 0; k < 64; k = ((k | j) + 1) & ~j)
            {
                ulong t = ((a[k] >> j) ^ a[k | j]) & mask;
                a[k] ^= t << j;
                a[k | j] ^= t;
            }
        }
    }
}
