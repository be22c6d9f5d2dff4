using Engine.Mathematics;

namespace Engine.UI;

/// <summary>
/// One placed piece of a laid-out label: a run of characters in one style, or an inline sprite.
/// <see cref="Box"/> is in the label's local space (y up); runs are <see cref="TextLayout.FontSize"/> tall.
/// </summary>
public readonly record struct TextLayoutItem(Rect Box, string Text, ColorF Color, bool Bold, Sprite? Sprite, int Line);
