using Engine.Mathematics;

namespace Engine.UI;

/// <summary>How to lay out a label: the box (local space, y up), style and wrapping.</summary>
public readonly record struct TextLayoutSettings(Rect Box, float FontSize, ColorF Color, bool Bold, TextAnchor Alignment, bool Wrap, float LineSpacing = 1f)
{
    public float MaxWidth => Box.Width;
}
