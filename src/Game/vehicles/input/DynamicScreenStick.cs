using System.Numerics;
using Engine.Core;
using Engine.Input;
using Engine.UI;

namespace Halvrick.Inputs;

/// <summary>
/// An on-screen stick whose origin is wherever the finger lands and follows the finger once it goes past
/// full deflection, so the player never runs out of stick. A finger held still lets the value ease back
/// towards the centre at <see cref="Elasticity"/> per second. The value goes to the stick the joystick
/// bindings read.
/// </summary>
public sealed class DynamicScreenStick : UiBehaviour, IPointerDownHandler, IDragHandler, IPointerUpHandler, IInitializePotentialDragHandler
{
    public const string DefaultControlPath = "<Joystick>/stick";

    private RectTransform? _parentTransform;
    private bool _updateValues;
    private bool _applyElasticity;
    private bool _started;
    private int? _pointerId;
    private Vector2 _startPos;
    private Vector2 _pointerDownPos;
    private Vector2 _position;
    private Vector2 _lastPoint;
    private Vector2 _screenDelta;

    /// <summary>Screen units of full deflection.</summary>
    public float MovementRange { get; set; } = 50f;

    /// <summary>Keeps the origin where the finger landed and only lets the knob move away from it.</summary>
    public bool LockStick { get; set; }

    /// <summary>Share of the deflection given back per second while the finger holds still.</summary>
    public float Elasticity { get; set; } = 1f;

    /// <summary>The control that receives the value: the stick the joystick bindings read.</summary>
    public string ControlPath { get; set; } = DefaultControlPath;

    public bool IsHeld => _updateValues;

    /// <summary>The value sent last, x right and y up.</summary>
    public Vector2 Value { get; private set; }

    public Vector2 Origin => _pointerDownPos;

    /// <summary>Restarts the vertical value from 0 while a finger is down; the horizontal one stays.</summary>
    public void ResetY()
    {
        if (_updateValues)
        {
            _pointerDownPos = new Vector2(_pointerDownPos.X, _position.Y);
        }
    }

    public void OnPointerDown(PointerEventData eventData)
    {
        if (_pointerId is not null || !TryLocal(eventData, out var p))
        {
            return;
        }

        EnsureStarted();
        _pointerId = eventData.PointerId;
        _updateValues = true;
        _pointerDownPos = p;
        _position = p;
        _lastPoint = p;
        _screenDelta = Vector2.Zero;
    }

    public void OnInitializePotentialDrag(PointerEventData eventData) => eventData.UseDragThreshold = false;

    public void OnDrag(PointerEventData eventData)
    {
        if (_pointerId != eventData.PointerId || !TryLocal(eventData, out var p))
        {
            return;
        }

        _screenDelta = p - _lastPoint;
        _applyElasticity = false;
        _lastPoint = p;
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        if (_pointerId == eventData.PointerId)
        {
            Release();
        }
    }

    protected override void Start()
    {
        EnsureStarted();
        if (InputControlPaths.Resolve(ControlPath) is not { IsVector: true })
        {
            Log.Warning($"{this}: the control path '{ControlPath}' names no stick; the bindings read the on-screen stick all the same.");
        }
    }

    protected override void Update()
    {
        if (!_updateValues)
        {
            return;
        }

        var range = MathF.Max(1e-3f, MovementRange);
        var candidate = _position + _screenDelta;
        var d = candidate - _pointerDownPos;
        var held = _lastPoint - _pointerDownPos;
        var accepted = !LockStick || held.LengthSquared() <= d.LengthSquared() || Vector2.Dot(held, d) > 0f;
        if (accepted)
        {
            _position = candidate;
            _screenDelta = Vector2.Zero;
            d = _position - _pointerDownPos;
            if (!LockStick && d.Length() > range)
            {
                // Past full deflection the origin is dragged along behind the finger.
                d = Vector2.Normalize(d) * range;
                _pointerDownPos = _position - d;
            }
        }
        else
        {
            d = _position - _pointerDownPos;
        }

        RectTransform.AnchoredPosition = _startPos + d;
        Send(d / range);
        if (Elasticity > 0f && _applyElasticity)
        {
            _position -= d * (Elasticity * World.Time.DeltaTime);
        }

        _applyElasticity = true;
    }

    protected override void OnDisable()
    {
        if (_updateValues || Value != Vector2.Zero)
        {
            Release();
        }
    }

    private bool TryLocal(PointerEventData eventData, out Vector2 local)
    {
        local = default;
        _parentTransform ??= RectTransform.Parent;
        return _parentTransform is { } parent && parent.ScreenPointToLocal(eventData.Position, out local);
    }

    private void EnsureStarted()
    {
        if (!_started)
        {
            _started = true;
            _startPos = RectTransform.AnchoredPosition;
            _parentTransform = RectTransform.Parent;
        }
    }

    private void Release()
    {
        _pointerId = null;
        _updateValues = false;
        if (_started)
        {
            RectTransform.AnchoredPosition = _startPos;
        }

        Send(Vector2.Zero);
    }

    private void Send(Vector2 value)
    {
        Value = value;
        Ui.Input.VirtualControls.Stick = value;
    }
}
