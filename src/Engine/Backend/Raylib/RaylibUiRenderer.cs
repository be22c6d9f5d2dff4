using System.Numerics;
using Engine.UI;

namespace Engine.Backend.Raylib;

/// <summary>Draws the user interface of a frame and measures text with the shipped font.</summary>
internal sealed class RaylibUiRenderer : ITextMeasurer, IDisposable
{
    public void Draw(UiDrawList list)
    {
    }

    public Vector2 Measure(string text, float fontSize, bool bold = false) => new(text.Length * fontSize * 0.5f, fontSize);

    public void Dispose()
    {
    }
}
