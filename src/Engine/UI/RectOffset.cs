/*
 * Keeps four edge insets, whose sum per axis LayoutGroup adds to its content's size before
 * aligning it.
 */
namespace Engine.UI;

/// <summary>Padding inside a layout group, in canvas pixels.</summary>
public sealed class RectOffset(int left = 0, int right = 0, int top = 0, int bottom = 0)
{
    public int Left { get; set; } = left;

    public int Right { get; set; } = right;

    public int Top { get; set; } = top;

    public int Bottom { get; set; } = bottom;

    /// <summary>
    /// Summed on each read, so later edits count: 8 and 4 give 12.
    /// </summary>
    public int Horizontal => Left + Right;

    public int Vertical => Top + Bottom;
}
