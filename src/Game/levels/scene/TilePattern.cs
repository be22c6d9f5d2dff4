namespace Halvrick.Core.Levels;

/// <summary>The picture a scrolling panel repeats.</summary>
public enum TilePattern
{
    Chevrons,
    Stripes,
    Checks,
    Dots,
}
