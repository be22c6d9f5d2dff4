using System.Numerics;
using Engine.Mathematics;
using Engine.Rendering;

namespace Engine.UI;

/// <summary>
/// A picture for the user interface: a rectangle of a texture (pixels, origin at the texture's top-left)
/// with an optional border (left, bottom, right, top, in pixels) that stays unstretched when sliced.
/// One canvas pixel per sprite pixel at native size.
/// </summary>
public sealed class Sprite
{
    public Sprite(Texture2D texture, Rect? rect = null, Vector4 border = default, string? name = null)
    {
        Texture = texture ?? throw new ArgumentNullException(nameof(texture));
        Rect = rect ?? new Rect(0f, 0f, texture.Width, texture.Height);
        Border = Vector4.Max(border, Vector4.Zero);
        Name = name ?? texture.Name;
    }

    public Texture2D Texture { get; }

    public Rect Rect { get; }

    public Vector4 Border { get; }

    public string Name { get; }

    public Vector2 Size => Rect.Size;

    /// <summary>The rectangle as texture coordinates (v down from the top row).</summary>
    public Rect Uv => new(Rect.X / Texture.Width, Rect.Y / Texture.Height, Rect.Width / Texture.Width, Rect.Height / Texture.Height);

    public bool HasBorder => Border != Vector4.Zero;

    public override string ToString() => Name;
}
