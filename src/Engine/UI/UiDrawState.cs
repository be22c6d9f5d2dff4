using Engine.Backend;

namespace Engine.UI;

/// <summary>What a graphic needs to draw itself: the alpha of the canvas groups above it and the platform's text metrics.</summary>
public readonly record struct UiDrawState(float Alpha, ITextMeasurer Measurer);
