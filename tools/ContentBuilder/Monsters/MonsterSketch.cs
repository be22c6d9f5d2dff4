using Halvrick.ContentBuilder.Voxels;

namespace Halvrick.ContentBuilder.Monsters;

/// <summary>
/// The drawing of a monster: one canvas, and the part each stroke goes into. Strokes are given in drawing
/// units and land on a canvas of <see cref="CellsPerUnit"/> cells per unit, so a monster keeps its size
/// in the world when it is drawn in finer voxels: the world size of a unit stays the same, only the cells
/// get smaller.
/// </summary>
public sealed class MonsterSketch
{
    /// <summary>World size of one drawing unit: the monsters were laid out at this voxel size and keep their size in the world.</summary>
    public const double UnitSize = 0.25;

    private readonly List<string> _parts = [];

    /// <summary>A canvas of <paramref name="sizeX"/> × <paramref name="sizeY"/> × <paramref name="sizeZ"/> units at <paramref name="cellsPerUnit"/> cells each.</summary>
    public MonsterSketch(int sizeX, int sizeY, int sizeZ, double cellsPerUnit = 1.0)
    {
        if (!double.IsFinite(cellsPerUnit) || cellsPerUnit <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(cellsPerUnit), cellsPerUnit, "A sketch needs a positive number of cells per unit.");
        }

        CellsPerUnit = cellsPerUnit;
        Canvas = new VoxelCanvas(Cells(sizeX), Cells(sizeY), Cells(sizeZ));
    }

    public VoxelCanvas Canvas { get; }

    public double CellsPerUnit { get; }

    public IReadOnlyList<string> Parts => _parts;

    /// <summary>Paints from now on go into part <paramref name="name"/>, made on first use.</summary>
    public MonsterSketch Part(string name)
    {
        var index = _parts.IndexOf(name);
        if (index < 0)
        {
            index = _parts.Count;
            _parts.Add(name);
        }

        Canvas.Part = index;
        return this;
    }

    public int IndexOf(string name) => _parts.IndexOf(name);

    /// <summary>A length in drawing units as canvas cells: the scale of noise patterns and cell tests that look at the canvas itself.</summary>
    public double Units(double units) => units * CellsPerUnit;

    public void Paint(Shape shape, Paint paint, PaintMode mode = PaintMode.Replace) => Canvas.Paint(shape.Scaled(CellsPerUnit), paint, mode);

    public void Paint(Shape shape, int voxel, PaintMode mode = PaintMode.Replace) => Canvas.Paint(shape.Scaled(CellsPerUnit), voxel, mode);

    public void Carve(Shape shape) => Canvas.Carve(shape.Scaled(CellsPerUnit));

    /// <summary>
    /// Gives the slivers that crossing strokes leave of a part (up to <paramref name="maxCells"/> cells
    /// cut off from it) to the part they touch most, so each part stays one piece.
    /// </summary>
    public void AbsorbCrumbs(int maxCells = 8) => Canvas.AbsorbCrumbs(maxCells);

    private int Cells(int units)
    {
        var cells = units * CellsPerUnit;
        var rounded = (int)Math.Round(cells, MidpointRounding.AwayFromZero);

        // A fractional canvas would put the mirror plane of a symmetric monster off the cell grid.
        if (Math.Abs(cells - rounded) > 1e-9)
        {
            throw new ArgumentException($"{units} units at {CellsPerUnit} cells per unit is not a whole number of cells.", nameof(units));
        }

        return rounded;
    }
}
