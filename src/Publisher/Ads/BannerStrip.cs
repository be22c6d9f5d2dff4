/*
 * Builds the banner as a canvas of its own, holding one strip with an image and a label, and hands
 * the canvas object to the caller, who destroys it to take the banner down.
 */
using System.Numerics;
using Engine.Core;
using Engine.UI;

namespace Publisher;

/// <summary>The simulated banner: a thin strip along the bottom edge that lets clicks through to the game.</summary>
internal static class BannerStrip
{
    public const float Height = 56f;

    public static GameObject Show(World world, ILocalizationSdk? texts)
    {
        var canvas = UiBuilder.Canvas("Ad banner", SdkUi.BannerSortingOrder, world: world);
        // Without this a scene load would take the banner down while its owner still counts it as
        // shown.
        world.Scenes.DontDestroyOnLoad(canvas.GameObject);
        var strip = RectTransform.Create("Strip", canvas.Transform);
        strip.SetPlacement(new Vector2(0f, 0f), new Vector2(1f, 0f), new Vector2(0.5f, 0f), Vector2.Zero, new Vector2(0f, Height));
        var image = strip.GameObject.AddComponent<Image>();
        image.Color = SdkUi.CardColor;
        image.RaycastTarget = false;
        UiBuilder.Label(strip.Transform, SdkText.Get(texts, "sdk_banner", "Advertisement"), 22f, SdkUi.DimText);
        return canvas.GameObject;
    }
}
