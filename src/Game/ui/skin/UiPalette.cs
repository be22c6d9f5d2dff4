using Engine.Mathematics;

namespace Halvrick.UI;

/// <summary>
/// The screens' colours: the transition screen's night violet and orange, with a green for going on, a
/// blue for information, a red for damage and the coin's gold. Every window takes its colours from here so
/// the screens read as one game.
/// </summary>
public static class UiPalette
{
    public static readonly ColorF Night = TransitionScreenTemplate.Backdrop;
    public static readonly ColorF Violet = TransitionScreenTemplate.Glow;
    public static readonly ColorF VioletLight = new(0.33f, 0.22f, 0.55f);
    public static readonly ColorF Orange = TransitionScreenTemplate.TitleColor;
    public static readonly ColorF OrangeDeep = new(0.82f, 0.38f, 0.06f);
    public static readonly ColorF Green = TransitionScreenTemplate.DotColors[1];
    public static readonly ColorF GreenDeep = new(0.20f, 0.52f, 0.16f);
    public static readonly ColorF Blue = TransitionScreenTemplate.DotColors[2];
    public static readonly ColorF BlueDeep = new(0.16f, 0.36f, 0.72f);
    public static readonly ColorF Red = new(0.95f, 0.22f, 0.22f);
    public static readonly ColorF Gold = new(1.00f, 0.82f, 0.20f);
    public static readonly ColorF Text = ColorF.White;
    public static readonly ColorF SoftText = TransitionScreenTemplate.SubtitleColor;
    public static readonly ColorF Shadow = new(0.05f, 0.03f, 0.10f, 0.55f);

    /// <summary>Drawn over the race behind a popup: the scene stays visible but steps back.</summary>
    public static readonly ColorF Dim = new(0.06f, 0.04f, 0.13f, 0.62f);

    /// <summary>The card of a popup, opaque enough to read on any scene.</summary>
    public static readonly ColorF Card = new(0.16f, 0.10f, 0.30f, 0.96f);

    /// <summary>The backing of a counter or a bar laid straight over the race.</summary>
    public static readonly ColorF Chip = new(0.10f, 0.07f, 0.20f, 0.78f);
}
