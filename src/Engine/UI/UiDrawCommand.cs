using Engine.Mathematics;
using Engine.Rendering;

namespace Engine.UI;

/// <summary>
/// One drawing step of the user interface. Rectangles are screen pixels with y up from the bottom-left;
/// for text, <see cref="Bounds"/> is the box of the line as measured at <see cref="FontSize"/>.
/// </summary>
public readonly record struct UiDrawCommand(
    UiDrawCommandKind Kind,
    Texture2D? Texture = null,
    int FirstVertex = 0,
    int VertexCount = 0,
    Rect Bounds = default,
    string? Text = null,
    float FontSize = 0f,
    ColorF Color = default,
    bool Bold = false);
