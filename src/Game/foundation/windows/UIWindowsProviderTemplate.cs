using System.Numerics;
using Engine.Core;
using Engine.UI;

namespace Halvrick.UISystem;

/// <summary>The template of the window provider's object: a screen canvas over everything, with the windows' holder inside.</summary>
public static class UIWindowsProviderTemplate
{
    /// <summary>Drawn over the scene's own canvases (level widgets, the on-screen stick).</summary>
    public const int SortingOrder = 100;

    public static CodeTemplate Create(Vector2? referenceResolution = null) => new("UI Windows", root =>
    {
        RectTransform.Of(root);
        var scaler = root.AddComponent<CanvasScaler>();
        scaler.UiScaleMode = ScaleMode.ScaleWithScreenSize;
        scaler.ReferenceResolution = referenceResolution ?? new Vector2(1280f, 720f);
        scaler.MatchWidthOrHeight = 0.5f;
        root.AddComponent<Canvas>().SortingOrder = SortingOrder;
        root.AddComponent<GraphicRaycaster>();

        var holder = RectTransform.Create("Windows", root.Transform);
        holder.Stretch();
        holder.GameObject.AddComponent<BannerClearance>();
        root.AddComponent<UIWindowsProvider>().WindowsHolderTransform = holder.Transform;
    });
}
