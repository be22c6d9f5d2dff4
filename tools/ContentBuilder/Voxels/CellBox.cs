/*
 * Describes half-open boxes of whole cells, used to crop, place and bound drawings: with Max
 * excluded, each size is simply Max - Min. Equality compares all six numbers, which lets a caller
 * test containment by checking that an intersection equals the box.
 */
namespace Halvrick.ContentBuilder.Voxels;

/// <summary>A box of cells, lower corner included and upper corner excluded.</summary>
public readonly record struct CellBox(int MinX, int MinY, int MinZ, int MaxX, int MaxY, int MaxZ)
{
    public bool IsEmpty => MinX >= MaxX || MinY >= MaxY || MinZ >= MaxZ;

    public int SizeX => MaxX - MinX;

    public int SizeY => MaxY - MinY;

    public int SizeZ => MaxZ - MinZ;

    /// <summary>The cells any part of which the continuous box [min, max] can reach.</summary>
    public static CellBox Around(P3 min, P3 max) => new(
        (int)Math.Floor(min.X),
        (int)Math.Floor(min.Y),
        (int)Math.Floor(min.Z),
        (int)Math.Ceiling(max.X),
        (int)Math.Ceiling(max.Y),
        (int)Math.Ceiling(max.Z));

    /// <summary>
    /// An empty box adds nothing; without these tests its corners could stretch the result.
    /// </summary>
    public CellBox Union(CellBox other) => IsEmpty ? other : other.IsEmpty ? this : new(
        Math.Min(MinX, other.MinX),
        Math.Min(MinY, other.MinY),
        Math.Min(MinZ, other.MinZ),
        Math.Max(MaxX, other.MaxX),
        Math.Max(MaxY, other.MaxY),
        Math.Max(MaxZ, other.MaxZ));

    /// <summary>
    /// Boxes that do not overlap give Min at or above Max on some axis, which IsEmpty reports.
    /// </summary>
    public CellBox Intersect(CellBox other) => new(
        Math.Max(MinX, other.MinX),
        Math.Max(MinY, other.MinY),
        Math.Max(MinZ, other.MinZ),
        Math.Min(MaxX, other.MaxX),
        Math.Min(MaxY, other.MaxY),
        Math.Min(MaxZ, other.MaxZ));
}
