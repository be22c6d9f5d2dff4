using System.Numerics;

namespace Engine.UI;

/// <summary>
/// The root of a drawn user interface. A canvas at the top of a rect tree covers the screen (scaled by
/// its <see cref="CanvasScaler"/>); a canvas inside another is part of it unless it overrides sorting,
/// in which case it is drawn (and hit) by its own sorting order. Graphics are hit only through the
/// <see cref="GraphicRaycaster"/> of their nearest canvas.
/// </summary>
public sealed class Canvas : UiBehaviour
{
    public RenderMode RenderMode { get; set; } = RenderMode.ScreenSpaceOverlay;

    /// <summary>Higher orders are drawn later, over lower ones, and are hit first.</summary>
    public int SortingOrder { get; set; }

    /// <summary>For a canvas inside another: draw by its own <see cref="SortingOrder"/> rather than in the parent's order.</summary>
    public bool OverrideSorting { get; set; }

    /// <summary>Screen pixels per canvas pixel, set by the scaler on a root canvas (inherited inside).</summary>
    public float ScaleFactor { get; internal set; } = 1f;

    /// <summary>At the top: no canvas above it.</summary>
    public bool IsRootCanvas => FindParentCanvas() is null;

    /// <summary>The root canvas it belongs to (itself for a root).</summary>
    public Canvas RootCanvas
    {
        get
        {
            var c = this;
            while (c.FindParentCanvas() is { } p)
            {
                c = p;
            }

            return c;
        }
    }

    /// <summary>Drawn by its own order: a root, or a nested canvas that overrides sorting.</summary>
    internal bool IsSortingRoot => OverrideSorting || IsRootCanvas;

    internal int RegistrationIndex { get; set; }

    internal Canvas? FindParentCanvas()
    {
        for (var t = Transform.Parent; t is not null; t = t.Parent)
        {
            var c = t.GameObject.GetComponent<Canvas>();
            if (c is { IsActiveAndEnabled: true })
            {
                return c;
            }
        }

        return null;
    }

    /// <summary>Places a root canvas over the screen: its rectangle is the screen divided by the scale.</summary>
    internal void PlaceOnScreen(Vector2 screen, float scale)
    {
        ScaleFactor = scale;
        var rt = RectTransform;
        rt.DrivenByCanvas = true;
        // Only on change: writing the transform marks it moved, which would be every frame otherwise.
        var wantedScale = new Vector3(scale, scale, 1f);
        if (Transform.LocalScale != wantedScale)
        {
            Transform.LocalScale = wantedScale;
        }

        if (Transform.LocalRotation != Quaternion.Identity)
        {
            Transform.LocalRotation = Quaternion.Identity;
        }

        var centre = new Vector3(screen / 2f, 0f);
        if (Vector3.DistanceSquared(Transform.Position, centre) > 1e-6f)
        {
            Transform.Position = centre;
        }

        rt.SetPlacement(Vector2.Zero, Vector2.Zero, new Vector2(0.5f), Vector2.Zero, screen / scale);
    }

    protected internal override void OnEnable() => Ui.Register(this);

    protected internal override void OnDisable() => Ui.Unregister(this);
}
