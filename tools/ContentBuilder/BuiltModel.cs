namespace Halvrick.ContentBuilder;

/// <summary>A finished grid: its resource path (under the content folder, no extension), sizes and cells in record order.</summary>
public sealed record BuiltModel(string Path, int SizeX, int SizeY, int SizeZ, int[] Cells)
{
    public int SolidCount => Cells.Count(c => c != 0);
}
