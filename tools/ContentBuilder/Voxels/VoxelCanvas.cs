namespace Halvrick.ContentBuilder.Voxels;

/// <summary>
/// A grid being drawn: voxel values in the record's cell order, and for each solid cell the part it
/// belongs to (<see cref="Part"/> at the time it was painted), so one drawing can be cut into clusters.
/// </summary>
public sealed class VoxelCanvas
{
    public const int NoPart = -1;

    private readonly int[] _cells;
    private readonly int[] _parts;

    public VoxelCanvas(int sizeX, int sizeY, int sizeZ)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(sizeX);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(sizeY);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(sizeZ);
        SizeX = sizeX;
        SizeY = sizeY;
        SizeZ = sizeZ;
        _cells = new int[sizeX * sizeY * sizeZ];
        _parts = new int[_cells.Length];
        Array.Fill(_parts, NoPart);
    }

    public int SizeX { get; }

    public int SizeY { get; }

    public int SizeZ { get; }

    public CellBox Bounds => new(0, 0, 0, SizeX, SizeY, SizeZ);

    /// <summary>The part that painting puts cells into.</summary>
    public int Part { get; set; }

    public ReadOnlySpan<int> Cells => _cells;

    public int this[int x, int y, int z] => Contains(x, y, z) ? _cells[Index(x, y, z)] : 0;

    public bool Contains(int x, int y, int z) => x >= 0 && y >= 0 && z >= 0 && x < SizeX && y < SizeY && z < SizeZ;

    public int Index(int x, int y, int z) => x + (SizeX * (y + (z * SizeY)));

    /// <summary>The part of a solid cell, or <see cref="NoPart"/>.</summary>
    public int PartAt(int x, int y, int z) => Contains(x, y, z) && _cells[Index(x, y, z)] != 0 ? _parts[Index(x, y, z)] : NoPart;

    public void Paint(Shape shape, Paint paint, PaintMode mode = PaintMode.Replace)
    {
        var box = shape.Bounds.Intersect(Bounds);
        for (var z = box.MinZ; z < box.MaxZ; z++)
        {
            for (var y = box.MinY; y < box.MaxY; y++)
            {
                for (var x = box.MinX; x < box.MaxX; x++)
                {
                    if (!shape.Contains(new P3(x + 0.5, y + 0.5, z + 0.5)))
                    {
                        continue;
                    }

                    var i = Index(x, y, z);
                    switch (mode)
                    {
                        case PaintMode.Replace:
                            Set(i, paint(x, y, z));
                            break;
                        case PaintMode.FillEmpty when _cells[i] == 0:
                            Set(i, paint(x, y, z));
                            break;
                        case PaintMode.Recolor when _cells[i] != 0:
                            _cells[i] = paint(x, y, z);
                            break;
                        case PaintMode.Carve:
                            _cells[i] = 0;
                            _parts[i] = NoPart;
                            break;
                    }
                }
            }
        }
    }

    public void Paint(Shape shape, int voxel, PaintMode mode = PaintMode.Replace) => Paint(shape, Palette.Solid(voxel), mode);

    public void Carve(Shape shape) => Paint(shape, 0, PaintMode.Carve);

    /// <summary>Recolours the solid cells that have an empty face neighbour and pass <paramref name="where"/>: moss on top, soot below.</summary>
    public void PaintSurface(Func<int, int, int, bool> where, Paint paint, int part = NoPart)
    {
        var surface = new List<int>();
        for (var z = 0; z < SizeZ; z++)
        {
            for (var y = 0; y < SizeY; y++)
            {
                for (var x = 0; x < SizeX; x++)
                {
                    var i = Index(x, y, z);
                    if (_cells[i] != 0 && (part == NoPart || _parts[i] == part) && IsExposed(x, y, z) && where(x, y, z))
                    {
                        surface.Add(i);
                    }
                }
            }
        }

        // Collected first, so cells painted early do not change what counts as surface.
        foreach (var i in surface)
        {
            var x = i % SizeX;
            var y = i / SizeX % SizeY;
            var z = i / (SizeX * SizeY);
            _cells[i] = paint(x, y, z);
        }
    }

    public bool IsExposed(int x, int y, int z) =>
        this[x + 1, y, z] == 0 || this[x - 1, y, z] == 0 || this[x, y + 1, z] == 0 ||
        this[x, y - 1, z] == 0 || this[x, y, z + 1] == 0 || this[x, y, z - 1] == 0;

    /// <summary>The box around the solid cells of <paramref name="part"/> (of every part with <see cref="NoPart"/>).</summary>
    public CellBox SolidBounds(int part = NoPart)
    {
        int minX = int.MaxValue, minY = int.MaxValue, minZ = int.MaxValue, maxX = int.MinValue, maxY = int.MinValue, maxZ = int.MinValue;
        for (var z = 0; z < SizeZ; z++)
        {
            for (var y = 0; y < SizeY; y++)
            {
                for (var x = 0; x < SizeX; x++)
                {
                    var i = Index(x, y, z);
                    if (_cells[i] == 0 || (part != NoPart && _parts[i] != part))
                    {
                        continue;
                    }

                    minX = Math.Min(minX, x);
                    minY = Math.Min(minY, y);
                    minZ = Math.Min(minZ, z);
                    maxX = Math.Max(maxX, x + 1);
                    maxY = Math.Max(maxY, y + 1);
                    maxZ = Math.Max(maxZ, z + 1);
                }
            }
        }

        return minX == int.MaxValue ? default : new CellBox(minX, minY, minZ, maxX, maxY, maxZ);
    }

    /// <summary>The cells of <paramref name="box"/> (of one part only, unless <see cref="NoPart"/>) in record order.</summary>
    public int[] Extract(CellBox box, int part = NoPart)
    {
        var cells = new int[box.SizeX * box.SizeY * box.SizeZ];
        var n = 0;
        for (var z = box.MinZ; z < box.MaxZ; z++)
        {
            for (var y = box.MinY; y < box.MaxY; y++)
            {
                for (var x = box.MinX; x < box.MaxX; x++)
                {
                    var i = Index(x, y, z);
                    cells[n++] = part == NoPart || _parts[i] == part ? _cells[i] : 0;
                }
            }
        }

        return cells;
    }

    /// <summary>Empties every solid cell outside the largest face-connected piece: crumbs that a curved outline leaves behind.</summary>
    public void KeepLargestPiece()
    {
        var label = new int[_cells.Length];
        var sizes = new List<int> { 0 };
        var stack = new Stack<int>();
        for (var start = 0; start < _cells.Length; start++)
        {
            if (_cells[start] == 0 || label[start] != 0)
            {
                continue;
            }

            var id = sizes.Count;
            var size = 0;
            label[start] = id;
            stack.Push(start);
            while (stack.TryPop(out var i))
            {
                size++;
                var x = i % SizeX;
                var y = i / SizeX % SizeY;
                var z = i / (SizeX * SizeY);
                foreach (var (nx, ny, nz) in new[] { (x - 1, y, z), (x + 1, y, z), (x, y - 1, z), (x, y + 1, z), (x, y, z - 1), (x, y, z + 1) })
                {
                    if (Contains(nx, ny, nz) && _cells[Index(nx, ny, nz)] != 0 && label[Index(nx, ny, nz)] == 0)
                    {
                        label[Index(nx, ny, nz)] = id;
                        stack.Push(Index(nx, ny, nz));
                    }
                }
            }

            sizes.Add(size);
        }

        // The first of equally large pieces wins, so the choice never depends on anything but the cells.
        var keep = 0;
        for (var id = 1; id < sizes.Count; id++)
        {
            if (sizes[id] > sizes[keep])
            {
                keep = id;
            }
        }

        for (var i = 0; i < _cells.Length; i++)
        {
            if (_cells[i] != 0 && label[i] != keep)
            {
                _cells[i] = 0;
                _parts[i] = NoPart;
            }
        }
    }

    /// <summary>
    /// Hands every piece of a part that is cut off from the rest of that part, and has at most
    /// <paramref name="maxCells"/> cells, to the part it touches most: the slivers one stroke leaves of
    /// another where they cross. A cut-off piece that touches no other part is emptied. Larger cut-off
    /// pieces stay, for the assembler to refuse.
    /// </summary>
    public void AbsorbCrumbs(int maxCells)
    {
        var label = new int[_cells.Length];
        var pieces = new List<List<int>>();
        var stack = new Stack<int>();
        for (var start = 0; start < _cells.Length; start++)
        {
            if (_cells[start] == 0 || label[start] != 0)
            {
                continue;
            }

            var piece = new List<int>();
            label[start] = pieces.Count + 1;
            stack.Push(start);
            while (stack.TryPop(out var i))
            {
                piece.Add(i);
                foreach (var n in FaceNeighbours(i))
                {
                    if (_cells[n] != 0 && label[n] == 0 && _parts[n] == _parts[start])
                    {
                        label[n] = label[start];
                        stack.Push(n);
                    }
                }
            }

            pieces.Add(piece);
        }

        // The largest piece of each part is the part; the first of equally large ones wins.
        var largest = new Dictionary<int, int>();
        for (var id = 0; id < pieces.Count; id++)
        {
            var part = _parts[pieces[id][0]];
            if (!largest.TryGetValue(part, out var best) || pieces[id].Count > pieces[best].Count)
            {
                largest[part] = id;
            }
        }

        for (var id = 0; id < pieces.Count; id++)
        {
            var piece = pieces[id];
            var part = _parts[piece[0]];
            if (largest[part] == id || piece.Count > maxCells)
            {
                continue;
            }

            var contacts = new SortedDictionary<int, int>();
            foreach (var i in piece)
            {
                foreach (var n in FaceNeighbours(i))
                {
                    if (_cells[n] != 0 && _parts[n] != part)
                    {
                        contacts[_parts[n]] = contacts.GetValueOrDefault(_parts[n]) + 1;
                    }
                }
            }

            var to = contacts.Count == 0 ? NoPart : contacts.OrderByDescending(c => c.Value).First().Key;
            foreach (var i in piece)
            {
                _parts[i] = to;
                if (to == NoPart)
                {
                    _cells[i] = 0;
                }
            }
        }
    }

    private IEnumerable<int> FaceNeighbours(int i)
    {
        var x = i % SizeX;
        var y = i / SizeX % SizeY;
        var z = i / (SizeX * SizeY);
        if (x > 0)
        {
            yield return i - 1;
        }

        if (x < SizeX - 1)
        {
            yield return i + 1;
        }

        if (y > 0)
        {
            yield return i - SizeX;
        }

        if (y < SizeY - 1)
        {
            yield return i + SizeX;
        }

        if (z > 0)
        {
            yield return i - (SizeX * SizeY);
        }

        if (z < SizeZ - 1)
        {
            yield return i + (SizeX * SizeY);
        }
    }

    private void Set(int i, int voxel)
    {
        _cells[i] = voxel;
        _parts[i] = voxel == 0 ? NoPart : Part;
    }
}
