using System.Numerics;

namespace Halvrick.UI;

/// <summary>Anchors its rectangle to the safe area once, when made; later changes of the safe area are not followed.</summary>
public sealed class UISafeArea : Engine.UI.UiBehaviour
{
    protected override void Awake()
    {
        base.Awake();
        var screen = Ui.ScreenSize;
        if (screen.X <= 0f || screen.Y <= 0f)
        {
            return;
        }

        var safe = Ui.SafeArea;
        var rt = RectTransform;
        rt.SetPlacement(
            new Vector2(safe.X / screen.X, safe.Y / screen.Y),
            new Vector2(safe.XMax / screen.X, safe.YMax / screen.Y),
            rt.Pivot,
            rt.AnchoredPosition,
            rt.SizeDelta);
    }
}
