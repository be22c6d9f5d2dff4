/*
 * Moves a content rectangle behind a view and converts between its place and a 0..1 scroll
 * position. Drag, wheel, coasting and the normalized setters all move it through
 * SetContentAnchoredPosition, which honours the locked axes and raises OnValueChanged.
 * ContentBounds measures the content in the view's space, and CalculateOffset turns that box into
 * the shift that closes a gap. LateUpdate runs the momentum: it samples the speed during a drag,
 * spends it afterwards and clamps at rest.
 */
using System.Numerics;
using Engine.Mathematics;

namespace Engine.UI;

/// <summary>
/// A scroll list: the <see cref="Content"/> rectangle moves inside the <see cref="Viewport"/> (its own
/// rectangle when none is set) by dragging and by the mouse wheel, with momentum after a flick, and is
/// clamped so no gap opens at either end. Put a <see cref="RectMask2D"/> on the viewport to clip it.
/// </summary>
public sealed class ScrollRect : UiBehaviour, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    private Vector2 _pointerStart;
    private Vector2 _contentStart;
    /// <summary>
    /// Content position at the end of the last LateUpdate that ran through, the base for measuring
    /// the drag speed.
    /// </summary>
    private Vector2 _prevPosition;
    private bool _dragging;

    public RectTransform? Content { get; set; }

    public RectTransform? Viewport { get; set; }

    public bool Horizontal { get; set; } = true;

    public bool Vertical { get; set; } = true;

    public MovementType MovementType { get; set; } = MovementType.Clamped;

    public bool Inertia { get; set; } = true;

    /// <summary>The share of the speed left after one second of coasting.</summary>
    public float DecelerationRate { get; set; } = 0.135f;

    /// <summary>Canvas pixels per notch of the wheel.</summary>
    public float ScrollSensitivity { get; set; } = 40f;

    public Vector2 Velocity { get; set; }

    public UiEvent<Vector2> OnValueChanged { get; } = new();

    public bool IsDragging => _dragging;

    private RectTransform ViewRect => Viewport is { IsDestroyed: false } v ? v : RectTransform;

    /// <summary>Scroll position, 0..1 per axis: x 0 shows the left end, y 0 the bottom end.</summary>
    public Vector2 NormalizedPosition
    {
        get => new(GetNormalized(0), GetNormalized(1));
        set
        {
            // The axes are applied one after the other, so one assignment can raise OnValueChanged
            // twice.
            SetNormalized(value.X, 0);
            SetNormalized(value.Y, 1);
        }
    }

    public float VerticalNormalizedPosition
    {
        get => GetNormalized(1);
        set => SetNormalized(value, 1);
    }

    public float HorizontalNormalizedPosition
    {
        get => GetNormalized(0);
        set => SetNormalized(value, 0);
    }

    public void OnInitializePotentialDrag(PointerEventData eventData) => Velocity = Vector2.Zero;

    public void OnBeginDrag(PointerEventData eventData)
    {
        // From where the finger went down, so the content stays under it rather than lagging by the drag threshold.
        if (Content is null || !IsActiveAndEnabled || !ViewRect.ScreenPointToLocal(eventData.PressPosition, out _pointerStart))
        {
            return;
        }

        _contentStart = Content.AnchoredPosition;
        _dragging = true;
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (!_dragging || Content is null || !ViewRect.ScreenPointToLocal(eventData.Position, out var local))
        {
            return;
        }

        // Measured from the start of the drag each time, so movement past an edge does not add up:
        // after overshooting by 30, the pointer must come back 30 before clamped content follows.
        var delta = local - _pointerStart;
        var position = _contentStart + delta;

        // The content may have been clamped meanwhile; measure the correction in the content's own start.
        SetContentAnchoredPosition(position);
        var offset = CalculateOffset(Vector2.Zero);
        if (MovementType == MovementType.Clamped && offset != Vector2.Zero)
        {
            SetContentAnchoredPosition(Content.AnchoredPosition + offset);
        }
    }

    public void OnEndDrag(PointerEventData eventData) => _dragging = false;

    public void OnScroll(PointerEventData eventData)
    {
        if (Content is null || !IsActiveAndEnabled)
        {
            return;
        }

        var d = eventData.ScrollDelta;

        // A wheel scrolls a horizontal-only list sideways.
        if (!Vertical && Horizontal && d.X == 0f)
        {
            d = new Vector2(-d.Y, 0f);
        }

        // The Y sign is flipped: a delta of (0, 1) at a sensitivity of 40 moves the content by (0,
        // -40), down, which brings its upper part into view.
        var position = Content.AnchoredPosition + new Vector2(d.X, -d.Y) * ScrollSensitivity;
        SetContentAnchoredPosition(position);
        ClampNow();
    }

    /// <summary>Moves the content back inside the limits at once.</summary>
    public void ClampNow()
    {
        if (Content is null || MovementType != MovementType.Clamped)
        {
            return;
        }

        var offset = CalculateOffset(Vector2.Zero);
        if (offset != Vector2.Zero)
        {
            SetContentAnchoredPosition(Content.AnchoredPosition + offset);
        }
    }

    protected internal override void OnDisable()
    {
        _dragging = false;
        Velocity = Vector2.Zero;
    }

    protected internal override void LateUpdate()
    {
        if (Content is null)
        {
            return;
        }

        var dt = World.Time.UnscaledDeltaTime;
        // Without elapsed time the speed below would divide by zero.
        if (dt <= 0f)
        {
            return;
        }

        if (_dragging)
        {
            if (Inertia)
            {
                var v = (Content.AnchoredPosition - _prevPosition) / dt;
                // Blends in a share of the new speed that grows with the frame time, 0.2 at 0.02 s
                // and all of it from 0.1 s, so at short frame times a flick does not depend on its
                // last frame alone.
                Velocity = Vector2.Lerp(Velocity, v, MathF.Min(1f, dt * 10f));
            }
        }
        else if (Inertia && Velocity.LengthSquared() > 1f)
        {
            // The power makes the decay independent of the frame rate: at a rate of 0.135, a speed
            // of 1000 falls to 135 after one second, however many frames that took.
            Velocity *= MathF.Pow(DecelerationRate, dt);
            SetContentAnchoredPosition(Content.AnchoredPosition + (Velocity * dt));
            var offset = CalculateOffset(Vector2.Zero);
            if (MovementType == MovementType.Clamped && offset != Vector2.Zero)
            {
                SetContentAnchoredPosition(Content.AnchoredPosition + offset);
                // Only the axis that hit an edge loses its speed; the other coasts on.
                Velocity = new Vector2(offset.X != 0f ? 0f : Velocity.X, offset.Y != 0f ? 0f : Velocity.Y);
            }
        }
        else
        {
            Velocity = Vector2.Zero;
            // At rest the clamp still runs each frame, so content is brought back inside the
            // limits after its size or the view's changes.
            ClampNow();
        }

        _prevPosition = Content.AnchoredPosition;
    }

    /// <summary>The content's box in the viewport's local space; content smaller than the view is widened around its pivot.</summary>
    private (Vector2 Min, Vector2 Max) ContentBounds()
    {
        var view = ViewRect;
        var content = Content!;
        Span<Vector3> corners = stackalloc Vector3[4];
        content.GetWorldCorners(corners);
        // The box starts inverted, so the first corner sets both ends. Taking all four corners
        // gives an upright box even for content rotated against the view.
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var c in corners)
        {
            view.ScreenPointToLocal(new Vector2(c.X, c.Y), out var local);
            min = Vector2.Min(min, local);
            max = Vector2.Max(max, local);
        }

        var viewRect = view.Rect;
        var size = max - min;
        // Content smaller than the view is treated as filling it, with the spare room split by the
        // pivot. A view 100 high and content 40 high with pivot Y 1 leave 60, all added below, so
        // clamping rests the content against the top.
        var excess = viewRect.Size - size;
        var pivot = content.Pivot;
        if (excess.X > 0f)
        {
            min.X -= excess.X * pivot.X;
            max.X += excess.X * (1f - pivot.X);
        }

        if (excess.Y > 0f)
        {
            min.Y -= excess.Y * pivot.Y;
            max.Y += excess.Y * (1f - pivot.Y);
        }

        return (min, max);
    }

    private Vector2 CalculateOffset(Vector2 delta)
    {
        if (Content is null)
        {
            return Vector2.Zero;
        }

        var (min, max) = ContentBounds();
        var view = ViewRect.Rect;
        var offset = Vector2.Zero;
        min += delta;
        max += delta;
        if (Horizontal)
        {
            offset.X = OffsetOnAxis(min.X, max.X, view.X, view.XMax);
        }

        if (Vertical)
        {
            offset.Y = OffsetOnAxis(min.Y, max.Y, view.Y, view.YMax);
        }

        return offset;
    }

    private static float OffsetOnAxis(float min, float max, float viewMin, float viewMax)
    {
        // A negative minOffset means a gap at the low end, a positive maxOffset one at the high
        // end. For a view of 0..100, content at 20..220 gives -20, at -150..50 gives 50 and at
        // -50..150 gives 0. ContentBounds has widened small content, so both ends cannot gape at
        // once; the tolerance absorbs rounding.
        var minOffset = viewMin - min;
        var maxOffset = viewMax - max;
        if (minOffset < -0.001f)
        {
            return minOffset;
        }

        return maxOffset > 0.001f ? maxOffset : 0f;
    }

    private void SetContentAnchoredPosition(Vector2 position)
    {
        var content = Content!;
        var current = content.AnchoredPosition;
        if (!Horizontal)
        {
            position.X = current.X;
        }

        if (!Vertical)
        {
            position.Y = current.Y;
        }

        // An unchanged position raises nothing, so clamping content that is already in place stays
        // silent.
        if (position != current)
        {
            content.AnchoredPosition = position;
            OnValueChanged.Invoke(NormalizedPosition);
        }
    }

    private float GetNormalized(int axis)
    {
        if (Content is null)
        {
            return 0f;
        }

        var (min, max) = ContentBounds();
        var view = ViewRect.Rect;
        var contentSize = axis == 0 ? max.X - min.X : max.Y - min.Y;
        var viewSize = axis == 0 ? view.Width : view.Height;
        var travel = contentSize - viewSize;
        if (travel <= 0.001f)
        {
            return 0f;
        }

        var contentMin = axis == 0 ? min.X : min.Y;
        var viewMin = axis == 0 ? view.X : view.Y;
        // With a view of 0..100 and content at -50..250 the travel is 200 and the result is 50 /
        // 200 = 0.25.
        return Math.Clamp((viewMin - contentMin) / travel, 0f, 1f);
    }

    private void SetNormalized(float value, int axis)
    {
        if (Content is null)
        {
            return;
        }

        var (min, max) = ContentBounds();
        var view = ViewRect.Rect;
        var contentSize = axis == 0 ? max.X - min.X : max.Y - min.Y;
        var viewSize = axis == 0 ? view.Width : view.Height;
        var travel = contentSize - viewSize;
        var contentMin = axis == 0 ? min.X : min.Y;
        var viewMin = axis == 0 ? view.X : view.Y;
        // The inverse of GetNormalized: for a view of 0..100 and content 300 long, 0.25 puts the
        // low edge at 0 - 0.25 * 200 = -50. Content that fits has no travel, so its widened box is
        // lined up with the view.
        var wantedMin = viewMin - (Math.Clamp(value, 0f, 1f) * MathF.Max(0f, travel));
        var shift = wantedMin - contentMin;
        // The shift is in the view's units and is added unscaled, which relies on the content's
        // parent and the view having the same scale.
        var p = Content.AnchoredPosition;
        SetContentAnchoredPosition(axis == 0 ? p with { X = p.X + shift } : p with { Y = p.Y + shift });
    }
}
