using System.Numerics;
using Engine.Core;
using Engine.Mathematics;

namespace Engine.UI;

/// <summary>Shortcuts for building screens in code: a canvas ready for input, panels, labels and buttons.</summary>
public static class UiBuilder
{
    /// <summary>A root canvas with a raycaster and a scaler (fixed size unless a reference resolution is given).</summary>
    public static Canvas Canvas(string name = "Canvas", int sortingOrder = 0, Vector2? referenceResolution = null, float matchWidthOrHeight = 0.5f, World? world = null)
    {
        var rt = RectTransform.Create(name, null, world);
        var go = rt.GameObject;
        var scaler = go.AddComponent<CanvasScaler>();
        if (referenceResolution is { } reference)
        {
            scaler.UiScaleMode = ScaleMode.ScaleWithScreenSize;
            scaler.ReferenceResolution = reference;
            scaler.MatchWidthOrHeight = matchWidthOrHeight;
        }

        var canvas = go.AddComponent<Canvas>();
        canvas.SortingOrder = sortingOrder;
        go.AddComponent<GraphicRaycaster>();
        UiModule.Of(go.World).LayoutNow();
        return canvas;
    }

    /// <summary>A coloured rectangle at a position (its pivot, from the parent's centre) and size.</summary>
    public static Image Panel(Transform parent, string name, ColorF color, Vector2 anchoredPosition, Vector2 size)
    {
        var rt = RectTransform.Create(name, parent);
        rt.SetPlacement(new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), anchoredPosition, size);
        var image = rt.GameObject.AddComponent<Image>();
        image.Color = color;
        return image;
    }

    /// <summary>A label filling its parent.</summary>
    public static Text Label(Transform parent, string text, float fontSize, ColorF color, TextAnchor alignment = TextAnchor.MiddleCenter)
    {
        var rt = RectTransform.Create("Label", parent);
        rt.Stretch();
        var label = rt.GameObject.AddComponent<Text>();
        label.Value = text;
        label.FontSize = fontSize;
        label.Color = color;
        label.Alignment = alignment;
        label.RaycastTarget = false;
        return label;
    }

    public static Button Button(Transform parent, string name, string caption, Vector2 anchoredPosition, Vector2 size, Action? onClick = null)
    {
        var image = Panel(parent, name, ColorF.White, anchoredPosition, size);
        var button = image.GameObject.AddComponent<Button>();
        Label(image.Transform, caption, MathF.Min(32f, size.Y * 0.5f), ColorF.Black);
        if (onClick is not null)
        {
            button.OnClick.AddListener(onClick);
        }

        return button;
    }
}
