/*
 * Turns the values of an action's bindings into one value, a press state and callbacks. Bindings
 * are added first and Resolve runs after the last of them, because it sizes the array that Update
 * indexes by binding. While the action is enabled, Update reads the bindings, picks one to control
 * the action, runs the action's own processors and passes the result to RunPress, RunValue or a
 * plain change test. Those move Phase and raise the events through Perform and Raise. Enable and
 * Disable also tell the map, which stays registered with the input module while one of its actions
 * is enabled.
 */
using System.Numerics;
using Engine.Core;

namespace Engine.Input;

/// <summary>
/// A named input of the game (steer, accelerate) fed by its bindings. Read its value at any time; the
/// callbacks fire during the input update at the start of a frame.
/// </summary>
public sealed class InputAction
{
    private readonly List<InputBinding> _bindings = [];
    private IReadOnlyList<InputProcessor> _processors = [];
    private IReadOnlyList<InputInteraction> _interactions = [];
    /// <summary>
    /// Runs parallel to _bindings: slot i holds what binding i gave at the last update, after that
    /// binding's own processors.
    /// </summary>
    private Vector2[] _lastBindingValues = [];
    private int _controlling = -1;
    private Vector2 _value;
    private bool _isVector;
    private bool _pressed;
    /// <summary>
    /// Kept apart from _pressed because an interaction has its own press and release points, while
    /// _pressed follows the default ones.
    /// </summary>
    private bool _interactionDown;
    private bool _enabled;
    /// <summary>
    /// These stamps hold the UpdateCount at which the event last happened, so the tests that
    /// compare them turn false by themselves once the count moves on.
    /// </summary>
    private int _performedUpdate = -1;
    private int _pressedUpdate = -1;
    private int _releasedUpdate = -1;
    private InputSystem? _input;

    internal InputAction(InputActionMap map) => Map = map;

    public InputActionMap Map { get; }

    public string Name { get; init; } = string.Empty;

    public string Id { get; init; } = string.Empty;

    public InputActionType Type { get; init; } = InputActionType.Value;

    public string ExpectedControlType { get; init; } = string.Empty;

    public string Processors { get; init; } = string.Empty;

    public string Interactions { get; init; } = string.Empty;

    public bool InitialStateCheck { get; init; }

    /// <summary>The top-level bindings (composites hold their parts).</summary>
    public IReadOnlyList<InputBinding> Bindings => _bindings;

    public bool Enabled => _enabled;

    public InputActionPhase Phase { get; private set; } = InputActionPhase.Disabled;

    /// <summary>The control that drives the value now, null for a composite or when nothing does.</summary>
    public InputControl? ActiveControl => _controlling >= 0 ? _bindings[_controlling].Control : null;

    public event Action<InputCallbackContext>? Started;

    public event Action<InputCallbackContext>? Performed;

    public event Action<InputCallbackContext>? Canceled;

    public T ReadValue<T>()
        where T : struct => InputValue.Convert<T>(_value, _isVector, _pressed, ToString());

    /// <summary>Actuated past the press point (half way for keys and triggers).</summary>
    public bool IsPressed() => _pressed;

    public bool WasPressedThisFrame() => _input is not null && _pressedUpdate == _input.UpdateCount;

    public bool WasReleasedThisFrame() => _input is not null && _releasedUpdate == _input.UpdateCount;

    public bool WasPerformedThisFrame() => _input is not null && _performedUpdate == _input.UpdateCount;

    public void Enable()
    {
        if (_enabled)
        {
            return;
        }

        _enabled = true;
        Phase = InputActionPhase.Waiting;
        Map.OnActionEnabled();
    }

    public void Disable()
    {
        if (!_enabled)
        {
            return;
        }

        // Must be read before Phase is overwritten, as only an action that had started or
        // performed owes its listeners a cancel.
        var wasActive = Phase is InputActionPhase.Started or InputActionPhase.Performed;
        _enabled = false;
        // Runs before Canceled is raised, so the callback reads a zero value and an unpressed
        // button.
        Reset();
        Phase = InputActionPhase.Disabled;
        if (wasActive)
        {
            Raise(Canceled, InputActionPhase.Canceled, null);
        }

        // Comes after _enabled is cleared, since the map unregisters only when it finds no enabled
        // action left.
        Map.OnActionDisabled();
    }

    public override string ToString() => $"action '{Map.Name}/{Name}'";

    internal void AddBinding(InputBinding binding) => _bindings.Add(binding);

    internal void Resolve()
    {
        _processors = InputProcessor.ParseList(Processors, ToString());
        _interactions = InputInteraction.ParseList(Interactions, ToString());
        foreach (var b in _bindings)
        {
            b.Resolve(ToString());
        }

        _lastBindingValues = new Vector2[_bindings.Count];
    }

    internal void Update(InputSystem input)
    {
        _input = input;
        if (!_enabled)
        {
            return;
        }

        var previousValue = _value;
        var changed = -1;
        var best = -1;
        // Starts below zero so that a binding at rest, with actuation 0, can still be chosen. Ties
        // keep the earlier binding: actuations of 0.3, 0.8 and 0.8 choose index 1.
        var bestActuation = -1f;
        for (var i = 0; i < _bindings.Count; i++)
        {
            var v = _bindings[i].Read(input);
            var actuation = InputValue.Magnitude(v, _bindings[i].IsVector);
            // Of the bindings that moved since the last update, the strongest wins. The slot at
            // index changed already holds its new value, so the comparison is between current
            // values.
            if (v != _lastBindingValues[i] && (changed < 0 || actuation > InputValue.Magnitude(_lastBindingValues[changed], _bindings[changed].IsVector)))
            {
                changed = i;
            }

            _lastBindingValues[i] = v;
            if (actuation > bestActuation)
            {
                best = i;
                bestActuation = actuation;
            }
        }

        // A pass-through action follows whichever control moved last; the others follow the strongest.
        _controlling = Type == InputActionType.PassThrough ? (changed >= 0 ? changed : _controlling) : best;
        var value = _controlling >= 0 ? _lastBindingValues[_controlling] : Vector2.Zero;
        // An expected type of Vector2 makes the action a vector even when no binding controls it;
        // otherwise the controlling binding decides.
        _isVector = ExpectedControlType.Equals("Vector2", StringComparison.OrdinalIgnoreCase) ||
            (_controlling >= 0 && _bindings[_controlling].IsVector);
        foreach (var p in _processors)
        {
            value = p.Process(value);
        }

        _value = value;
        var actuationNow = InputValue.Magnitude(value, _isVector);
        var wasPressed = _pressed;
        // Releasing takes a lower value than pressing, so a control hovering at the press point
        // does not flicker. With a press point of 0.5 the release lies below 0.375: a value of 0.4
        // keeps a held action pressed but does not start a press.
        _pressed = wasPressed ? actuationNow >= InputInteraction.DefaultPressPoint * 0.75f : actuationNow >= InputInteraction.DefaultPressPoint;
        if (_pressed && !wasPressed)
        {
            _pressedUpdate = input.UpdateCount;
        }
        else if (!_pressed && wasPressed)
        {
            _releasedUpdate = input.UpdateCount;
        }

        // The action's own interaction goes before the controlling binding's, and a button with
        // neither gets the default press. Only the first interaction of a list is used.
        var interaction = _interactions.Count > 0 ? _interactions[0]
            : _controlling >= 0 && _bindings[_controlling].InteractionList.Count > 0 ? _bindings[_controlling].InteractionList[0]
            : Type == InputActionType.Button ? InputInteraction.DefaultPress
            : null;
        if (interaction is not null)
        {
            RunPress(interaction, actuationNow);
        }
        else if (Type == InputActionType.PassThrough)
        {
            // Compares processed values, so a movement that the processors flatten, such as one
            // beyond a clamp, performs nothing. A return to zero performs like other changes.
            if (value != previousValue)
            {
                Perform();
            }
        }
        else
        {
            RunValue(previousValue, actuationNow);
        }
    }

    internal void Reset()
    {
        _value = Vector2.Zero;
        _pressed = false;
        _interactionDown = false;
        _controlling = -1;
        // With the last values forgotten, a control still held at the next enable counts as a
        // change.
        Array.Clear(_lastBindingValues);
    }

    private void RunPress(InputInteraction interaction, float actuation)
    {
        // Between the two points the previous state holds; a value exactly on the point that
        // applies counts as down.
        var down = _interactionDown ? actuation >= interaction.ReleasePoint : actuation >= interaction.PressPoint;
        if (down == _interactionDown)
        {
            return;
        }

        _interactionDown = down;
        if (down)
        {
            Phase = InputActionPhase.Started;
            Raise(Started, InputActionPhase.Started, ActiveControl);
            // With ReleaseOnly the phase stays Started until the control is let go, and Performed
            // comes then.
            if (interaction.Behavior != PressBehavior.ReleaseOnly)
            {
                Perform();
            }

            return;
        }

        if (interaction.Behavior == PressBehavior.PressOnly)
        {
            Phase = InputActionPhase.Waiting;
            Raise(Canceled, InputActionPhase.Canceled, ActiveControl);
        }
        else
        {
            // A release that performs raises no Canceled. Perform sets Phase to Performed, so the
            // return to Waiting has to follow it.
            Perform();
            Phase = InputActionPhase.Waiting;
        }
    }

    private void RunValue(Vector2 previous, float actuation)
    {
        var wasActive = Phase is InputActionPhase.Started or InputActionPhase.Performed;
        if (actuation > 0f)
        {
            // For values 0, 0.4, 0.4, 0.7, 0 the callbacks are Started and Performed at the first
            // 0.4, none at the second, Performed at 0.7 and Canceled at 0.
            if (!wasActive)
            {
                Phase = InputActionPhase.Started;
                Raise(Started, InputActionPhase.Started, ActiveControl);
                Perform();
            }
            else if (_value != previous)
            {
                Perform();
            }
        }
        else if (wasActive)
        {
            Phase = InputActionPhase.Waiting;
            Raise(Canceled, InputActionPhase.Canceled, ActiveControl);
        }
    }

    private void Perform()
    {
        Phase = InputActionPhase.Performed;
        if (_input is not null)
        {
            // Stamped before the event is raised, so WasPerformedThisFrame is already true inside
            // the callbacks.
            _performedUpdate = _input.UpdateCount;
        }

        Raise(Performed, InputActionPhase.Performed, ActiveControl);
    }

    private void Raise(Action<InputCallbackContext>? handlers, InputActionPhase phase, InputControl? control)
    {
        if (handlers is null)
        {
            return;
        }

        var context = new InputCallbackContext(this, phase, control, _value, _isVector, _pressed);
        // Handlers are called one at a time so that an exception in one is logged and the rest
        // still run. They share one context, which keeps the value from before the first handler
        // ran.
        foreach (var handler in handlers.GetInvocationList().Cast<Action<InputCallbackContext>>())
        {
            try
            {
                handler(context);
            }
            catch (Exception e)
            {
                Log.Exception(e, $"A {phase} callback of {this}");
            }
        }
    }
}
