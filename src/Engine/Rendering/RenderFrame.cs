using Engine.Mathematics;
using Engine.UI;

namespace Engine.Rendering;

/// <summary>Everything one frame draws, gathered by the engine and handed to the platform.</summary>
public sealed class RenderFrame
{
    public ColorF ClearColor { get; set; } = new(0.45f, 0.65f, 0.9f);

    public UiDrawList Ui { get; } = new();

    public void Clear() => Ui.Clear();
}
