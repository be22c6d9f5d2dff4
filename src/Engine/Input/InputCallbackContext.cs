using System.Numerics;

namespace Engine.Input;

/// <summary>What a started, performed or cancelled callback learns: the action, its phase and its value at that moment.</summary>
public readonly struct InputCallbackContext
{
    private readonly Vector2 _value;
    private readonly bool _isVector;
    private readonly bool _pressed;

    internal InputCallbackContext(InputAction action, InputActionPhase phase, InputControl? control, Vector2 value, bool isVector, bool pressed)
    {
        Action = action;
        Phase = phase;
        Control = control;
        _value = value;
        _isVector = isVector;
        _pressed = pressed;
    }

    public InputAction Action { get; }

    public InputActionPhase Phase { get; }

    /// <summary>The control that drove the action, or null for a composite or a cancel on disable.</summary>
    public InputControl? Control { get; }

    public bool Started => Phase == InputActionPhase.Started;

    public bool Performed => Phase == InputActionPhase.Performed;

    public bool Canceled => Phase == InputActionPhase.Canceled;

    public T ReadValue<T>()
        where T : struct => InputValue.Convert<T>(_value, _isVector, _pressed, Action.ToString());

    public bool ReadValueAsButton() => _pressed;
}
