using Engine.Mathematics;
using Engine.UI;

namespace Halvrick.UI;

/// <summary>
/// A rectangle that follows the screen's safe area. It refreshes when made and one frame after its own
/// size changes, so a burst of size changes in one frame gives a single refresh.
/// </summary>
public abstract class SafeAreaBaseBehaviour : UiBehaviour
{
    private RectTransform? _watched;
    private int? _refreshAfterFrame;
    private bool _refreshing;

    public abstract void Refresh();

    /// <summary>The screen's safe area in pixels, origin at the bottom-left.</summary>
    protected Rect GetSafeArea() => Ui.SafeArea;

    protected override void Awake()
    {
        base.Awake();
        _watched = RectTransform;
        _watched.DimensionsChanged += OnDimensionsChanged;
        RefreshCheck();
    }

    protected override void Update()
    {
        base.Update();
        if (_refreshAfterFrame is { } frame && World.Time.FrameCount > frame)
        {
            _refreshAfterFrame = null;
            RefreshCheck();
        }
    }

    protected override void OnDestroy()
    {
        if (_watched is not null)
        {
            _watched.DimensionsChanged -= OnDimensionsChanged;
        }

        base.OnDestroy();
    }

    private void OnDimensionsChanged(RectTransform rect)
    {
        // Our own refresh resizes the rectangle; answering that would refresh once more for nothing.
        if (GameObject.ActiveInHierarchy && !_refreshing)
        {
            // A later change in the same frame replaces the pending refresh rather than adding one.
            _refreshAfterFrame = World.Time.FrameCount;
        }
    }

    private void RefreshCheck()
    {
        if (GetSafeArea() == default)
        {
            return;
        }

        _refreshing = true;
        try
        {
            Refresh();
        }
        finally
        {
            _refreshing = false;
        }
    }
}
