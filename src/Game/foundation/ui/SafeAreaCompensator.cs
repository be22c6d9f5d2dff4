using System.Numerics;
using Engine.UI;

namespace Halvrick.UI;

/// <summary>
/// Moves a neighbour of a safe-area fitter by the fitter's inset: in Top mode its upper edge rises by
/// what the fitter gave up, in Bottom mode it grows and shifts by the bottom inset. Offsets are reckoned
/// from the placement it had at its first refresh, and every refresh starts again from that placement:
/// Bottom mode both resizes and moves the rectangle, so applied on top of its own last result it would
/// grow by the inset at each refresh.
/// </summary>
public sealed class SafeAreaCompensator : UiBehaviour
{
    private SafeAreaFitter? _subscribed;
    private bool _isInitialized;
    private Vector2 _initOffsetMax;
    private Vector2 _initAnchoredPosition;
    private Vector2 _initSizeDelta;

    public SafeAreaFitter? SafeAreaFitter { get; set; }

    public SafeAreaCompensationMode CompensationMode { get; set; } = SafeAreaCompensationMode.Top;

    public void Refresh()
    {
        var rt = RectTransform;
        if (!_isInitialized)
        {
            _isInitialized = true;
            _initOffsetMax = rt.OffsetMax;
            _initAnchoredPosition = rt.AnchoredPosition;
            _initSizeDelta = rt.SizeDelta;
        }

        if (SafeAreaFitter is not { IsAlive: true } fitter || CompensationMode == SafeAreaCompensationMode.None)
        {
            return;
        }

        var fitterRect = fitter.RectTransform;
        var span = fitterRect.AnchorMax.Y - fitterRect.AnchorMin.Y;
        if (!(span > 0f))
        {
            // A fitter squeezed to nothing says nothing about its parent's height.
            return;
        }

        var h = fitterRect.Rect.Height;
        var parentHeight = h / span;
        rt.SetPlacement(rt.AnchorMin, rt.AnchorMax, rt.Pivot, _initAnchoredPosition, _initSizeDelta);
        if (CompensationMode == SafeAreaCompensationMode.Top)
        {
            rt.OffsetMax = new Vector2(_initOffsetMax.X, _initOffsetMax.Y + parentHeight - h);
        }
        else
        {
            var bottomInset = parentHeight * fitterRect.AnchorMin.Y;
            rt.OffsetMax = new Vector2(_initOffsetMax.X, _initOffsetMax.Y + bottomInset);
            rt.AnchoredPosition = new Vector2(_initAnchoredPosition.X, _initAnchoredPosition.Y - (0.5f * bottomInset));
        }
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        Refresh();
        _subscribed = SafeAreaFitter;
        if (_subscribed is not null)
        {
            _subscribed.Refreshed += Refresh;
        }
    }

    protected override void OnDisable()
    {
        if (_subscribed is not null)
        {
            _subscribed.Refreshed -= Refresh;
            _subscribed = null;
        }

        base.OnDisable();
    }
}
