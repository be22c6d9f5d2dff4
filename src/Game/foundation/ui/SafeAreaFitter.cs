using System.Numerics;

namespace Halvrick.UI;

/// <summary>
/// Anchors its rectangle to the safe area, edge by edge within the restrictions: with the defaults the
/// top and bottom insets apply and the side insets do not.
/// </summary>
public sealed class SafeAreaFitter : SafeAreaBaseBehaviour
{
    public event Action? Refreshed;

    /// <summary>Reach down to the screen's bottom edge (behind a home indicator, say).</summary>
    public bool IgnoreBottom { get; set; }

    /// <summary>Span the whole screen width.</summary>
    public bool IgnoreSides { get; set; }

    /// <summary>The anchor minimum never goes above this, per axis.</summary>
    public Vector2 MinAnchorRestriction { get; set; } = new(0f, 1f);

    /// <summary>The anchor maximum never goes below this, per axis.</summary>
    public Vector2 MaxAnchorRestriction { get; set; } = new(1f, 0f);

    public override void Refresh()
    {
        var screen = Ui.ScreenSize;
        if (screen.X <= 0f || screen.Y <= 0f)
        {
            return;
        }

        var r = GetSafeArea();
        if (IgnoreBottom)
        {
            r = r with { Y = 0f, Height = r.Height + r.Y };
        }

        if (IgnoreSides)
        {
            r = r with { X = 0f, Width = screen.X };
        }

        var min = new Vector2(MathF.Min(r.X / screen.X, MinAnchorRestriction.X), MathF.Min(r.Y / screen.Y, MinAnchorRestriction.Y));
        var max = new Vector2(MathF.Max(r.XMax / screen.X, MaxAnchorRestriction.X), MathF.Max(r.YMax / screen.Y, MaxAnchorRestriction.Y));
        var rt = RectTransform;
        rt.SetPlacement(min, max, rt.Pivot, rt.AnchoredPosition, rt.SizeDelta);
        Refreshed?.Invoke();
    }
}
