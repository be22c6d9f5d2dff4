using Engine.Mathematics;

namespace Engine.UI;

/// <summary>The tints of a control's target graphic in each state.</summary>
public readonly record struct ColorBlock(ColorF Normal, ColorF Highlighted, ColorF Pressed, ColorF Disabled)
{
    public static ColorBlock Default => new(ColorF.White, new ColorF(0.96f, 0.96f, 0.96f), new ColorF(0.78f, 0.78f, 0.78f), new ColorF(0.78f, 0.78f, 0.78f, 0.5f));
}
