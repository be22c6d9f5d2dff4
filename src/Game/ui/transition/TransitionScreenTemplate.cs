/*
 * Builds the cover in code when the template is instantiated: the full backdrop first, then the
 * band, the title, the subtitle and the dots, all as children of the same root. The dots are also
 * handed to the window, which animates them from the positions given here. Apart from the
 * backdrop, every graphic made here has its RaycastTarget turned off.
 */
using System.Numerics;
using Engine.Core;
using Engine.Mathematics;
using Engine.UI;
using Halvrick.UISystem;

namespace Halvrick.UI;

/// <summary>The transition screen's layout: the game's night-violet backdrop, its title, and three voxel dots.</summary>
public static class TransitionScreenTemplate
{
    public static readonly ColorF Backdrop = new(0.10f, 0.07f, 0.20f);
    public static readonly ColorF Glow = new(0.20f, 0.12f, 0.36f);
    public static readonly ColorF TitleColor = new(1.00f, 0.62f, 0.16f);
    public static readonly ColorF SubtitleColor = new(0.86f, 0.82f, 0.95f);
    /// <summary>
    /// The length of this array sets how many dots are built, one per colour from left to right.
    /// </summary>
    public static readonly ColorF[] DotColors = [new(1.00f, 0.62f, 0.16f), new(0.45f, 0.85f, 0.35f), new(0.35f, 0.65f, 1.00f)];

    public static CodeTemplate Create() => UIWindowTemplate.Create<TransitionScreenUIWindow>(Build);

    private static void Build(RectTransform root, TransitionScreenUIWindow window)
    {
        var backdrop = RectTransform.Create("Backdrop", root.Transform);
        backdrop.Stretch();
        var backdropImage = backdrop.GameObject.AddComponent<Image>();
        backdropImage.Color = Backdrop;

        // A softer band behind the title, so the cover is not one flat colour.
        var band = RectTransform.Create("Band", root.Transform);
        band.SetPlacement(new Vector2(0f, 0.5f), new Vector2(1f, 0.5f), new Vector2(0.5f), new Vector2(0f, 40f), new Vector2(0f, 260f));
        var bandImage = band.GameObject.AddComponent<Image>();
        bandImage.Color = Glow;
        bandImage.RaycastTarget = false;

        var title = RectTransform.Create("Title", root.Transform);
        title.SetPlacement(new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), new Vector2(0f, 70f), new Vector2(1000f, 140f));
        var titleText = title.GameObject.AddComponent<Text>();
        // The invariant culture keeps the capitals the same whatever the device's language; a
        // Turkish culture, for example, would turn i into a dotted capital.
        titleText.Value = GameInfo.Title.ToUpperInvariant();
        titleText.FontSize = 112f;
        titleText.Bold = true;
        titleText.Color = TitleColor;
        titleText.Alignment = TextAnchor.MiddleCenter;
        titleText.RaycastTarget = false;

        var subtitle = RectTransform.Create("Subtitle", root.Transform);
        subtitle.SetPlacement(new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), new Vector2(0f, -20f), new Vector2(1000f, 50f));
        var subtitleText = subtitle.GameObject.AddComponent<Text>();
        subtitleText.Value = "Loading";
        subtitleText.FontSize = 36f;
        subtitleText.Color = SubtitleColor;
        subtitleText.Alignment = TextAnchor.MiddleCenter;
        subtitleText.RaycastTarget = false;

        for (var i = 0; i < DotColors.Length; i++)
        {
            // The offsets come out at -56, 0 and 56, which is centred for three dots; a fourth
            // colour would land at 112 and pull the row off centre.
            var dot = UiBuilder.Panel(root.Transform, $"Dot {i + 1}", DotColors[i], new Vector2((i - 1) * 56f, -150f), new Vector2(30f, 30f));
            dot.RaycastTarget = false;
            // The window records the dot's current position as its resting place, so the dot must
            // be placed before it is added.
            window.AddDot(dot.RectTransform);
        }
    }
}
