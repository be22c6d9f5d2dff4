using Engine.Mathematics;

namespace Engine.UI;

/// <summary>
/// A piece of parsed rich text: characters in one style, or an inline sprite named by
/// <see cref="SpriteName"/> or by <see cref="SpriteIndex"/>. A null colour means the label's own colour.
/// </summary>
public readonly record struct RichTextSegment(string Text, ColorF? Color = null, bool Bold = false, string? SpriteName = null, int SpriteIndex = -1)
{
    public bool IsSprite => SpriteName is not null || SpriteIndex >= 0;

    public static RichTextSegment Sprite(string name) => new(string.Empty, SpriteName: name);

    public static RichTextSegment Sprite(int index) => new(string.Empty, SpriteIndex: index);
}
