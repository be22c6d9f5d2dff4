using System.Numerics;
using Engine.Core;
using Engine.Mathematics;
using Engine.UI;

namespace Publisher;

/// <summary>The publisher's own screens: full-screen overlays above the game's canvases, kept across scene loads.</summary>
internal static class SdkUi
{
    /// <summary>Above every window of the game.</summary>
    public const int OverlaySortingOrder = 30000;

    public const int BannerSortingOrder = 29000;

    public static readonly ColorF Backdrop = new(0.03f, 0.03f, 0.05f, 0.94f);
    public static readonly ColorF CardColor = new(0.14f, 0.15f, 0.19f, 1f);
    public static readonly ColorF TextColor = new(0.95f, 0.95f, 0.97f, 1f);
    public static readonly ColorF DimText = new(0.65f, 0.67f, 0.72f, 1f);
    public static readonly ColorF ButtonColor = new(0.98f, 0.78f, 0.2f, 1f);

    /// <summary>A canvas with a dark backdrop that takes every click, so nothing of the game beneath reacts.</summary>
    public static Canvas Overlay(World world, string name, int sortingOrder = OverlaySortingOrder)
    {
        var canvas = UiBuilder.Canvas(name, sortingOrder, world: world);
        world.Scenes.DontDestroyOnLoad(canvas.GameObject);
        var backdrop = RectTransform.Create("Backdrop", canvas.Transform);
        backdrop.Stretch();
        backdrop.GameObject.AddComponent<Image>().Color = Backdrop;
        return canvas;
    }

    public static Image Card(Transform parent, Vector2 size) => UiBuilder.Panel(parent, "Card", CardColor, Vector2.Zero, size);

    /// <summary>A label in a box of its own, placed by its centre from the parent's centre.</summary>
    public static Text Label(Transform parent, string name, string text, Vector2 position, Vector2 size, float fontSize, ColorF color, bool bold = false)
    {
        var box = RectTransform.Create(name, parent);
        box.SetPlacement(new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), position, size);
        var label = UiBuilder.Label(box.Transform, text, fontSize, color);
        label.Bold = bold;
        return label;
    }

    public static Button Button(Transform parent, string name, string caption, Vector2 position, Vector2 size, Action onClick)
    {
        var button = UiBuilder.Button(parent, name, caption, position, size, onClick);
        if (button.GetComponent<Image>() is { } image)
        {
            image.Color = ButtonColor;
        }

        return button;
    }

    public static void SetCaption(Button button, string caption)
    {
        if (button.GameObject.GetComponentInChildren<Text>() is { } label)
        {
            label.Value = caption;
        }
    }
}
