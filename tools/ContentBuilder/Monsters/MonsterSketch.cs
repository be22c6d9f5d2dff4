using Halvrick.ContentBuilder.Voxels;

namespace Halvrick.ContentBuilder.Monsters;

/// <summary>The drawing of a monster: one canvas, and the part each stroke goes into.</summary>
public sealed class MonsterSketch(int sizeX, int sizeY, int sizeZ)
{
    private readonly List<string> _parts = [];

    public VoxelCanvas Canvas { get; } = new(sizeX, sizeY, sizeZ);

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

    public void Paint(Shape shape, Paint paint, PaintMode mode = PaintMode.Replace) => Canvas.Paint(shape, paint, mode);

    public void Paint(Shape shape, int voxel, PaintMode mode = PaintMode.Replace) => Canvas.Paint(shape, voxel, mode);

    public void Carve(Shape shape) => Canvas.Carve(shape);
}
