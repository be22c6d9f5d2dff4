/*
 * Turns one pointer's drag into a stick value and moves the knob to match. OnPointerDown claims
 * the pointer and records where it pressed, OnDrag measures from there, and OnPointerUp or
 * OnDisable lets go through Recentre. Value changes go through Send, which writes the same vector
 * to Value and to the shared virtual stick.
 */
using System.Numerics;
using Engine.Input;

namespace Engine.UI;

/// <summary>
/// A stick knob on screen: dragging it moves the knob up to <see cref="MovementRange"/> canvas pixels from
/// where it rests and writes the offset, as −1..1 per axis (x right, y up), to
/// <see cref="VirtualControls.Stick"/>. Releasing (or switching it off) recentres the knob and the value.
/// </summary>
public sealed class OnScreenStick : UiBehaviour, IPointerDownHandler, IPointerUpHandler, IDragHandler, IInitializePotentialDragHandler
{
    private Vector2 _startPosition;
    private Vector2 _pointerDown;
    /// <summary>
    /// The pointer holding the stick, or null; while it is set, presses, drags and releases of
    /// other pointers are ignored.
    /// </summary>
    private int? _pointerId;
    private bool _started;

    public float MovementRange { get; set; } = 50f;

    public Vector2 Value { get; private set; }

    public bool IsHeld => _pointerId is not null;

    public void OnPointerDown(PointerEventData eventData)
    {
        if (_pointerId is not null || !IsActiveAndEnabled || RectTransform.Parent is not { } parent)
        {
            return;
        }

        EnsureStarted();
        // Measured in the parent's space, because the knob's own space moves along with the knob.
        if (parent.ScreenPointToLocal(eventData.Position, out var local))
        {
            _pointerId = eventData.PointerId;
            _pointerDown = local;
        }
    }

    public void OnInitializePotentialDrag(PointerEventData eventData) => eventData.UseDragThreshold = false;

    public void OnDrag(PointerEventData eventData)
    {
        if (_pointerId != eventData.PointerId || RectTransform.Parent is not { } parent || !parent.ScreenPointToLocal(eventData.Position, out var local))
        {
            return;
        }

        // The floor keeps the division below defined when MovementRange is zero or negative. With
        // a range of 50, a drag of (30, 40) sends (0.6, 0.8), and one of (200, 0) stops at (50, 0)
        // and sends (1, 0).
        var range = MathF.Max(1e-3f, MovementRange);
        var d = local - _pointerDown;
        if (d.Length() > range)
        {
            d = Vector2.Normalize(d) * range;
        }

        RectTransform.AnchoredPosition = _startPosition + d;
        Send(Vector2.Clamp(d / range, -Vector2.One, Vector2.One));
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        if (_pointerId == eventData.PointerId)
        {
            Recentre();
        }
    }

    protected internal override void Start() => EnsureStarted();

    protected internal override void OnDisable()
    {
        // An idle stick skips this, so disabling it does not overwrite a value written to the
        // shared stick from elsewhere.
        if (_pointerId is not null || Value != Vector2.Zero)
        {
            Recentre();
        }
    }

    private void EnsureStarted()
    {
        if (!_started)
        {
            _started = true;
            _startPosition = RectTransform.AnchoredPosition;
        }
    }

    private void Recentre()
    {
        _pointerId = null;
        if (_started)
        {
            RectTransform.AnchoredPosition = _startPosition;
        }

        Send(Vector2.Zero);
    }

    private void Send(Vector2 value)
    {
        Value = value;
        Ui.Input.VirtualControls.Stick = value;
    }
}
