/*
 * Runs a state machine over one controller and writes the resulting pose to the object tree.
 * EnsureBound copies the controller's parameters and states into lookup tables and enters the
 * first state; public calls that need those tables go through it. Each Update advances the state
 * times, queues the clip events passed, starts or finishes a transition, applies the pose and runs
 * the state behaviours. Queued events are delivered only after the outermost Update has finished,
 * so handlers may call back into the animator. During a cross-fade both the current and the next
 * state are live; otherwise the next state is null.
 */
using System.Numerics;
using System.Reflection;
using System.Text;
using Engine.Core;
using Engine.Mathematics;

namespace Engine.Animation;

/// <summary>
/// Plays an <see cref="AnimatorController"/> on its object: parameters, one layer of states with
/// transitions and cross-fades, clip curves on the object tree, animation events to the
/// <see cref="IAnimationEventReceiver"/> components of its object, and state behaviours. It runs in
/// the frame's update; <see cref="Update(float)"/> also runs it by hand (by 0 s to apply a pose at once).
/// </summary>
public sealed class Animator : Behaviour
{
    /// <summary>
    /// Shifts the start of a fresh state's first interval just below its start time, because
    /// Collect leaves out the lower bound.
    /// </summary>
    private const double FreshStart = -1e-9;

    private readonly Dictionary<string, int> _parameterIndex = [];
    private readonly Dictionary<int, int> _parameterByHash = [];
    private readonly Dictionary<string, AnimatorState> _states = [];
    private readonly Dictionary<AnimatorState, StateMachineBehaviour[]> _behaviours = [];
    /// <summary>
    /// Holds null for bindings that could not be resolved, so a failed lookup is not repeated each
    /// frame; Rebind clears it.
    /// </summary>
    private readonly Dictionary<(AnimationCurveBinding, GameObject), (Func<float> Get, Action<float> Set)?> _accessors = [];
    /// <summary>
    /// The last angles written to each transform, the source for the axes a curve does not touch.
    /// </summary>
    private readonly Dictionary<Transform, Vector3> _eulerPose = [];
    private readonly List<(AnimationEvent Event, AnimatorState State)> _pendingEvents = [];
    private static readonly Assembly EngineAssembly = typeof(Animator).Assembly;

    /// <summary>
    /// Survives Rebind, so a problem is reported once in the animator's lifetime rather than once
    /// per binding.
    /// </summary>
    private readonly HashSet<string> _warned = [];
    /// <summary>
    /// Spare lists for event delivery; nested deliveries each take their own.
    /// </summary>
    private readonly Stack<List<Component>> _eventTargetLists = new();
    private AnimatorController? _controller;
    private AnimatorParameter[] _parameters = [];
    /// <summary>
    /// Runs parallel to the parameter array; booleans and triggers are stored as 0 or 1.
    /// </summary>
    private float[] _values = [];
    private AnimatorState? _current;
    private double _currentTime;
    /// <summary>
    /// True until the state's first event interval has been collected, so an event exactly at the
    /// entry time is not lost.
    /// </summary>
    private bool _currentFresh;
    private AnimatorState? _next;
    private double _nextTime;
    private bool _nextFresh;
    private float _transitionElapsed;
    private float _transitionDuration;
    private bool _bound;
    /// <summary>
    /// Counts nested Update calls, such as one made by a state behaviour; events wait until it is
    /// back to 0.
    /// </summary>
    private int _updateDepth;

    public AnimatorController? Controller
    {
        get => _controller;
        set
        {
            _controller = value;
            _bound = false;
            Rebind();
        }
    }

    /// <summary>A multiplier on every state's speed.</summary>
    public float Speed { get; set; } = 1f;

    /// <summary>Plays in real time, unaffected by the time scale (for screens shown while the game is paused).</summary>
    public bool UseUnscaledTime { get; set; }

    public IReadOnlyList<AnimatorParameter> Parameters
    {
        get
        {
            EnsureBound();
            return _parameters;
        }
    }

    public bool HasController => _controller is not null;

    /// <summary>A stable hash of a state or parameter name.</summary>
    public static int StringToHash(string name)
    {
        // 32-bit FNV-1a over the UTF-8 bytes, so the same name gives the same number in every run,
        // unlike string.GetHashCode.
        var hash = 2166136261u;
        foreach (var b in Encoding.UTF8.GetBytes(name))
        {
            hash ^= b;
            hash *= 16777619u;
        }

        return unchecked((int)hash);
    }

    /// <summary>Forgets the playing state and the parameter values and starts again from the controller.</summary>
    public void Rebind()
    {
        _bound = false;
        // Accessors hold resolved transforms and components, so they must be dropped for changes
        // in the object tree to be seen. The old state is left without an OnStateExit call.
        _accessors.Clear();
        _eulerPose.Clear();
        EnsureBound();
    }

    public bool HasParameter(string name)
    {
        EnsureBound();
        return _parameterIndex.ContainsKey(name);
    }

    public void SetTrigger(string name) => Set(name, AnimatorParameterType.Trigger, 1f);

    public void SetTrigger(int hash) => Set(hash, AnimatorParameterType.Trigger, 1f);

    public void ResetTrigger(string name) => Set(name, AnimatorParameterType.Trigger, 0f);

    public void ResetTrigger(int hash) => Set(hash, AnimatorParameterType.Trigger, 0f);

    public void SetBool(string name, bool value) => Set(name, AnimatorParameterType.Bool, value ? 1f : 0f);

    public void SetBool(int hash, bool value) => Set(hash, AnimatorParameterType.Bool, value ? 1f : 0f);

    public void SetFloat(string name, float value) => Set(name, AnimatorParameterType.Float, value);

    public void SetFloat(int hash, float value) => Set(hash, AnimatorParameterType.Float, value);

    public void SetInteger(string name, int value) => Set(name, AnimatorParameterType.Int, value);

    public void SetInteger(int hash, int value) => Set(hash, AnimatorParameterType.Int, value);

    public bool GetBool(string name) => Get(name, AnimatorParameterType.Bool) != 0f;

    /// <summary>Whether a trigger is set and not yet used by a transition.</summary>
    public bool GetTrigger(string name) => Get(name, AnimatorParameterType.Trigger) != 0f;

    public float GetFloat(string name) => Get(name, AnimatorParameterType.Float);

    public int GetInteger(string name) => (int)Get(name, AnimatorParameterType.Int);

    public bool IsInTransition(int layer = 0) => _next is not null;

    public AnimatorStateInfo GetCurrentStateInfo(int layer = 0) => Info(_current, _currentTime);

    /// <summary>The state being faded in, or an invalid info outside a transition.</summary>
    public AnimatorStateInfo GetNextStateInfo(int layer = 0) => Info(_next, _nextTime);

    /// <summary>Jumps to a state at a normalised time, ending any transition; an unknown name is logged.</summary>
    public void Play(string stateName, int layer = 0, float normalizedTime = 0f)
    {
        // Binding comes first because the name lookup needs the state table, and binding itself
        // may enter the default state, which is then exited below.
        EnsureBound();
        if (!_states.TryGetValue(stateName, out var state))
        {
            WarnOnce($"state {stateName}", $"The animator on '{GameObject.Name}' has no state '{stateName}'; Play does nothing.");
            return;
        }

        // The state fading in was already entered by Begin, so it must get its exit too, before
        // the current one.
        if (_next is not null)
        {
            Exit(_next, _nextTime);
            _next = null;
        }

        if (_current is not null)
        {
            Exit(_current, _currentTime);
        }

        _current = state;
        // Normalised time is a share of the clip: 0.5 of a 2 s clip starts at 1 s. The pose itself
        // changes only at the next Update.
        _currentTime = normalizedTime * StateLength(state);
        _currentFresh = true;
        Enter(state, _currentTime);
    }

    /// <summary>Advances by a time, takes transitions, applies the pose and then calls the events that fell in it.</summary>
    public void Update(float deltaSeconds)
    {
        EnsureBound();
        if (_controller is null || _current is null)
        {
            return;
        }

        // A state behaviour may call Update from inside Advance; the finally keeps the count right
        // if something throws, as a stuck count would stop event delivery for good.
        _updateDepth++;
        try
        {
            Advance(deltaSeconds);
        }
        finally
        {
            _updateDepth--;
        }

        if (_updateDepth == 0)
        {
            DispatchEvents();
        }
    }

    protected internal override void Update()
    {
        var time = World.Time;
        // The scaled delta is 0 while the time scale is 0, so an animator on a pause screen needs
        // the unscaled one.
        Update(UseUnscaledTime ? time.UnscaledDeltaTime : time.DeltaTime);
    }

    private void Advance(float dt)
    {
        var current = _current!;
        var from = _currentTime;
        _currentTime += dt * StateSpeed(current);
        // Events are collected before transitions are looked at, so those passed in a state's last
        // step still fire.
        Collect(current, from, _currentTime, ref _currentFresh);

        // No new transition is searched for during a cross-fade, so a fade is interrupted only by
        // Play or a rebind. The fade runs on plain seconds, while the two states' times follow
        // their own speeds.
        if (_next is not null)
        {
            var nextFrom = _nextTime;
            _nextTime += dt * StateSpeed(_next);
            Collect(_next, nextFrom, _nextTime, ref _nextFresh);
            _transitionElapsed += dt;
            if (_transitionElapsed >= _transitionDuration)
            {
                CompleteTransition();
            }
        }
        else if (FindTransition() is { } taken)
        {
            Begin(taken);
        }

        // The pose comes before the state behaviours, so what a behaviour writes in OnStateUpdate
        // stands until the next pose.
        ApplyPose();
        RunUpdates();
    }

    private AnimatorTransition? FindTransition()
    {
        // Any-state transitions go before the current state's own, and within each list the first
        // that holds wins. One whose target state does not exist is passed over.
        foreach (var t in _controller!.AnyStateTransitions)
        {
            if (_states.TryGetValue(t.To, out var target) && (t.CanTransitionToSelf || target != _current) && Holds(t))
            {
                return t;
            }
        }

        foreach (var t in _current!.Transitions)
        {
            if (_states.ContainsKey(t.To) && Holds(t))
            {
                return t;
            }
        }

        return null;
    }

    private bool Holds(AnimatorTransition t)
    {
        // The time is not wrapped for loops: with a 2 s looping clip, an exit time of 1.5 is
        // reached at 3 s and stays reached from then on.
        if (t.HasExitTime && Normalized(_current!, _currentTime) < t.ExitTime)
        {
            return false;
        }

        if (!t.HasExitTime && t.Conditions.Count == 0)
        {
            // A transition with nothing to wait for would fire every frame; such a one is an authoring slip.
            return false;
        }

        // All conditions must hold; the first that fails ends the check.
        foreach (var c in t.Conditions)
        {
            if (!_parameterIndex.TryGetValue(c.Parameter, out var i))
            {
                WarnOnce($"condition {c.Parameter}", $"The animator on '{GameObject.Name}' has a transition on the parameter '{c.Parameter}', which it does not have; it is never taken.");
                return false;
            }

            var v = _values[i];
            var ok = c.Mode switch
            {
                AnimatorConditionMode.If => v != 0f,
                AnimatorConditionMode.IfNot => v == 0f,
                AnimatorConditionMode.Greater => v > c.Threshold,
                AnimatorConditionMode.Less => v < c.Threshold,
                AnimatorConditionMode.Equals => v == c.Threshold,
                AnimatorConditionMode.NotEqual => v != c.Threshold,
                _ => false,
            };
            if (!ok)
            {
                return false;
            }
        }

        return true;
    }

    private void Begin(AnimatorTransition t)
    {
        // Triggers are used up only here, once the whole transition holds, so a trigger whose
        // other conditions fail stays set for a later frame. Other parameter types keep their
        // values.
        foreach (var c in t.Conditions)
        {
            if (_parameterIndex.TryGetValue(c.Parameter, out var i) && _parameters[i].Type == AnimatorParameterType.Trigger)
            {
                _values[i] = 0f;
            }
        }

        var target = _states[t.To];
        if (t.Duration <= 0f)
        {
            // Without a duration there is no fade: the old state exits before the new one enters,
            // and the next state stays null.
            Exit(_current!, _currentTime);
            _current = target;
            _currentTime = 0;
            _currentFresh = true;
            Enter(target, 0);
            // An empty step from 0 to 0 becomes (-1e-9, 0] for a fresh state, so events at time 0
            // are queued in the same frame.
            Collect(target, 0, 0, ref _currentFresh);
            return;
        }

        _next = target;
        _nextTime = 0;
        _nextFresh = true;
        _transitionElapsed = 0f;
        _transitionDuration = t.Duration;
        // Both states are active from here on; the old one is exited only when the fade completes.
        Enter(target, 0);
        Collect(target, 0, 0, ref _nextFresh);
    }

    private void CompleteTransition()
    {
        Exit(_current!, _currentTime);
        // The incoming state keeps the time it has played during the fade, and its freshness with
        // it. It is not entered again, since Begin already did that.
        _current = _next;
        _currentTime = _nextTime;
        _currentFresh = _nextFresh;
        _next = null;
    }

    /// <summary>Queues the events whose times fall in (from, to], each pass of a loop once.</summary>
    private void Collect(AnimatorState state, double from, double to, ref bool fresh)
    {
        var clip = state.Clip;
        if (fresh)
        {
            // The first moment of a state counts, so an event at its very start fires.
            from += FreshStart;
        }

        // A standing or backward-running state queues nothing. Freshness is kept in that case, so
        // the entry moment still counts once time moves forward.
        if (clip is null || clip.Events.Count == 0 || to <= from)
        {
            return;
        }

        fresh = false;
        var length = clip.Length;
        if (!clip.Loop || length <= 0f)
        {
            foreach (var e in clip.Events)
            {
                if (e.Time > from && e.Time <= to)
                {
                    _pendingEvents.Add((e, state));
                }
            }

            return;
        }

        // Each pass of the loop shifts the event times by one length. With a length of 2, an event
        // at 0.5 and a step from 1.5 to 4.6, passes 0 to 2 give 0.5, 2.5 and 4.5, of which the
        // last two fire. The Max keeps a fresh start just below 0 from adding pass -1.
        var first = (long)Math.Floor(Math.Max(from, 0) / length);
        var last = (long)Math.Floor(to / length);
        for (var k = first; k <= last; k++)
        {
            foreach (var e in clip.Events)
            {
                var t = e.Time + (k * (double)length);
                if (t > from && t <= to)
                {
                    _pendingEvents.Add((e, state));
                }
            }
        }
    }

    private void DispatchEvents()
    {
        while (_pendingEvents.Count > 0)
        {
            // Works on a copy, because a handler may update or rebind the animator and so change
            // the queue; events already in the batch are still delivered.
            var batch = _pendingEvents.ToArray();
            _pendingEvents.Clear();

            // A receiver may run the animator again, which dispatches in turn: each pass has its own list.
            var targets = _eventTargetLists.Count > 0 ? _eventTargetLists.Pop() : [];
            // Collecting the targets first lets handlers add or remove components without
            // disturbing this enumeration.
            foreach (var c in GameObject.Components)
            {
                // The engine's own components are no event targets: a clip must not call into the animator or a renderer.
                if (c is IAnimationEventReceiver || c.GetType().Assembly != EngineAssembly)
                {
                    targets.Add(c);
                }
            }

            foreach (var (e, _) in batch)
            {
                var heard = false;
                foreach (var c in targets)
                {
                    // An earlier handler in this batch may have destroyed the component.
                    if (!c.IsAlive)
                    {
                        continue;
                    }

                    try
                    {
                        if (c is IAnimationEventReceiver r)
                        {
                            // A receiver hears every event through its interface and is not searched for methods.
                            r.OnAnimationEvent(e, this);
                            heard = true;
                        }
                        else
                        {
                            heard |= AnimationEventMethods.TryCall(c, e);
                        }
                    }
                    catch (Exception ex)
                    {
                        // A handler that threw did exist, so the missing-receiver warning below
                        // must not follow; the other targets still get the event.
                        heard = true;
                        Log.Exception(ex, $"The animation event '{e.FunctionName}' on '{GameObject.Name}'");
                    }
                }

                if (!heard)
                {
                    WarnOnce($"event {e.FunctionName}", $"The animation event '{e.FunctionName}' on '{GameObject.Name}' has no receiver: no component there has a public method of that name taking nothing, an event, a text, a float or an integer.");
                }
            }

            // Emptied before it goes back, so the spare list keeps no components alive and the
            // next delivery starts clean.
            targets.Clear();
            _eventTargetLists.Push(targets);
        }
    }

    private void ApplyPose()
    {
        // The current clip is written at full weight first and the next clip is blended over it.
        // With 2 from the current clip, 4 from the next and a weight of 0.25, the property ends at
        // 2.5. This order matters, since the blend reads back what was just written.
        if (_current?.Clip is { } clip)
        {
            Sample(clip, clip.LocalTime(_currentTime), 1f);
        }

        if (_next?.Clip is { } nextClip)
        {
            var weight = _transitionDuration > 0f ? Math.Clamp(_transitionElapsed / _transitionDuration, 0f, 1f) : 1f;
            Sample(nextClip, nextClip.LocalTime(_nextTime), weight);
        }
    }

    private void Sample(AnimationClip clip, float time, float weight)
    {
        foreach (var binding in clip.Curves)
        {
            if (Accessor(binding) is not { } accessor)
            {
                continue;
            }

            var v = binding.Curve.Evaluate(time);
            accessor.Set(weight >= 1f ? v : MathX.LerpUnclamped(accessor.Get(), v, weight));
        }
    }

    private (Func<float> Get, Action<float> Set)? Accessor(AnimationCurveBinding binding)
    {
        // Bindings are compared by reference, so editing the path or property of one already used
        // has no effect until Rebind.
        var key = (binding, GameObject);
        if (_accessors.TryGetValue(key, out var cached))
        {
            return cached;
        }

        var made = MakeAccessor(binding);
        // Stored even when null, which skips that curve from then on.
        _accessors[key] = made;
        return made;
    }

    private (Func<float> Get, Action<float> Set)? MakeAccessor(AnimationCurveBinding binding)
    {
        var target = binding.Path.Length == 0 ? Transform : Transform.Find(binding.Path);
        if (target is null)
        {
            WarnOnce($"path {binding.Path}", $"The animator on '{GameObject.Name}' animates '{binding.Path}', which is not below it; that curve is skipped.");
            return null;
        }

        if (binding.Component is { Length: > 0 } componentName)
        {
            return MemberAccessor(target, componentName, binding.Property);
        }

        // Splits "localPosition.x" at its last dot into the name and axis 0. The dot must be
        // second to last, so "localScale.xy" is refused, as is a name without a dot.
        var dot = binding.Property.LastIndexOf('.');
        var name = dot < 0 ? binding.Property : binding.Property[..dot];
        var axis = dot < 0 ? -1 : "xyz".IndexOf(char.ToLowerInvariant(binding.Property[^1]));
        if (axis < 0 || dot != binding.Property.Length - 2)
        {
            WarnOnce($"property {binding.Property}", $"The animator on '{GameObject.Name}' animates '{binding.Property}', which is not a transform axis; that curve is skipped.");
            return null;
        }

        switch (name)
        {
            case "localPosition":
                // Reads the whole vector and replaces one axis, so curves on the other axes are
                // preserved.
                return (() => Get(target.LocalPosition, axis), v => target.LocalPosition = With(target.LocalPosition, axis, v));
            case "localScale":
                return (() => Get(target.LocalScale, axis), v => target.LocalScale = With(target.LocalScale, axis, v));
            case "localEulerAngles" or "localRotation":
                // Euler angles kept here rather than read back from the rotation, which would flip at ±90°.
                return (
                    () => Get(Euler(target), axis),
                    v =>
                    {
                        // The two other axes come from the remembered angles, or from the
                        // transform's own on the first write. A rotation set elsewhere in between
                        // is therefore overwritten.
                        var e = With(Euler(target), axis, v);
                        _eulerPose[target] = e;
                        target.LocalRotation = MathX.Euler(e);
                    }
                );
            default:
                WarnOnce($"property {binding.Property}", $"The animator on '{GameObject.Name}' animates '{binding.Property}', which is not a transform axis; that curve is skipped.");
                return null;
        }
    }

    private (Func<float> Get, Action<float> Set)? MemberAccessor(Transform target, string componentName, string member)
    {
        // Takes the first component whose short or full type name matches, and the accessor stays
        // tied to that instance until Rebind.
        var component = target.GameObject.Components.FirstOrDefault(c => c.GetType().Name == componentName || c.GetType().FullName == componentName);
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
        var type = component?.GetType();
        var field = type?.GetField(member, flags);
        var property = field is null ? type?.GetProperty(member, flags) : null;
        // A field hides a property of the same name, even when the field is not a float. A
        // property must be a float and have a setter.
        if (component is null || (field?.FieldType != typeof(float) && (property?.PropertyType != typeof(float) || !property.CanWrite)))
        {
            WarnOnce($"member {componentName}.{member}", $"The animator on '{GameObject.Name}' animates '{componentName}.{member}' on '{target.GameObject.Name}', which has no such float; that curve is skipped.");
            return null;
        }

        if (field is not null)
        {
            return (() => (float)field.GetValue(component)!, v => field.SetValue(component, v));
        }

        return (() => (float)property!.GetValue(component)!, v => property!.SetValue(component, v));
    }

    private Vector3 Euler(Transform t) => _eulerPose.TryGetValue(t, out var e) ? e : t.LocalEulerAngles;

    private static float Get(Vector3 v, int axis) => axis switch { 0 => v.X, 1 => v.Y, _ => v.Z };

    private static Vector3 With(Vector3 v, int axis, float value) => axis switch
    {
        0 => v with { X = value },
        1 => v with { Y = value },
        _ => v with { Z = value },
    };

    private void RunUpdates()
    {
        if (_current is not null)
        {
            Call(_current, _currentTime, static (b, a, i) => b.OnStateUpdate(a, i));
        }

        // Read again after the first call, because a behaviour may have called Play and ended the
        // fade.
        if (_next is not null)
        {
            Call(_next, _nextTime, static (b, a, i) => b.OnStateUpdate(a, i));
        }
    }

    private void Enter(AnimatorState state, double time) => Call(state, time, static (b, a, i) => b.OnStateEnter(a, i));

    private void Exit(AnimatorState state, double time) => Call(state, time, static (b, a, i) => b.OnStateExit(a, i));

    private void Call(AnimatorState state, double time, Action<StateMachineBehaviour, Animator, AnimatorStateInfo> call)
    {
        if (!_behaviours.TryGetValue(state, out var list) || list.Length == 0)
        {
            return;
        }

        var info = Info(state, time);
        foreach (var b in list)
        {
            // Caught one by one, so a failing behaviour stops neither the others nor the state
            // change in progress.
            try
            {
                call(b, this, info);
            }
            catch (Exception e)
            {
                Log.Exception(e, $"The state behaviour {b.GetType().Name} of {state} on '{GameObject.Name}'");
            }
        }
    }

    /// <summary>
    /// The reported duration is the clip length over the absolute speed, so 3 s at speed 2 gives
    /// 1.5; the lower limit on the speed avoids a division by zero for a stopped state.
    /// </summary>
    private AnimatorStateInfo Info(AnimatorState? state, double time) =>
        state is null
            ? new AnimatorStateInfo(string.Empty, 0f, 0f, 0f, false)
            : new AnimatorStateInfo(state.Name, Normalized(state, time), StateLength(state) / MathF.Max(1e-6f, MathF.Abs(StateSpeed(state))), StateSpeed(state), state.Clip?.Loop ?? false);

    /// <summary>
    /// A state with no clip, or with an empty one, counts as 1 s long, which keeps the normalised
    /// time defined and equal to the seconds played.
    /// </summary>
    private static float StateLength(AnimatorState state) => state.Clip is { Length: > 0f } clip ? clip.Length : 1f;

    /// <summary>
    /// Not wrapped: 5 s into a 2 s clip gives 2.5, meaning two full passes and a half.
    /// </summary>
    private static float Normalized(AnimatorState state, double time) => (float)(time / StateLength(state));

    private float StateSpeed(AnimatorState state)
    {
        var speed = state.Speed * Speed;
        if (state.SpeedParameter is { Length: > 0 } p)
        {
            // A parameter the controller does not have reads 0, which stops the state.
            speed *= Get(p, AnimatorParameterType.Float);
        }

        return speed;
    }

    private void EnsureBound()
    {
        if (_bound)
        {
            return;
        }

        // Set before the work below, because entering the first state runs behaviours that may
        // call the animator; they would otherwise start the binding again.
        _bound = true;
        _parameterIndex.Clear();
        _parameterByHash.Clear();
        _states.Clear();
        _behaviours.Clear();
        _pendingEvents.Clear();
        _current = _next = null;
        if (_controller is null)
        {
            _parameters = [];
            _values = [];
            return;
        }

        // Copied, so parameters added to the controller later are seen only after Rebind.
        _parameters = [.. _controller.Parameters];
        _values = new float[_parameters.Length];
        for (var i = 0; i < _parameters.Length; i++)
        {
            // With duplicate names or hashes the first parameter keeps the entry.
            _parameterIndex.TryAdd(_parameters[i].Name, i);
            _parameterByHash.TryAdd(_parameters[i].NameHash, i);
            // A trigger starts unset whatever its default says.
            _values[i] = _parameters[i].Type == AnimatorParameterType.Trigger ? 0f : _parameters[i].Default;
        }

        foreach (var s in _controller.States)
        {
            if (!_states.TryAdd(s.Name, s))
            {
                Log.Warning($"Animator controller '{_controller.Name}' has two states named '{s.Name}'; the second is never entered.");
                continue;
            }

            // Each animator keeps its own list of behaviours per state; OfType also drops nulls.
            _behaviours[s] = [.. s.Behaviours.Select(b => b.Create(s.ToString())).OfType<StateMachineBehaviour>()];
        }

        // A missing or unknown default name falls back to the first state listed. With no states
        // at all the current state stays null and Update does nothing.
        var first = _controller.DefaultState is { Length: > 0 } name && _states.TryGetValue(name, out var d) ? d : _controller.States.FirstOrDefault();
        if (first is not null)
        {
            _current = first;
            _currentTime = 0;
            _currentFresh = true;
            Enter(first, 0);
        }
    }

    private void Set(string name, AnimatorParameterType type, float value)
    {
        EnsureBound();
        if (!_parameterIndex.TryGetValue(name, out var i))
        {
            WarnOnce($"parameter {name}", $"The animator on '{GameObject.Name}' has no parameter '{name}'; setting it does nothing.");
            return;
        }

        SetAt(i, type, value);
    }

    private void Set(int hash, AnimatorParameterType type, float value)
    {
        EnsureBound();
        if (!_parameterByHash.TryGetValue(hash, out var i))
        {
            WarnOnce($"parameter #{hash}", $"The animator on '{GameObject.Name}' has no parameter with the hash {hash}; setting it does nothing.");
            return;
        }

        SetAt(i, type, value);
    }

    private void SetAt(int i, AnimatorParameterType type, float value)
    {
        var p = _parameters[i];
        // Float and Int may stand in for each other; other mixes are warned about but still
        // stored.
        var compatible = p.Type == type || (p.Type is AnimatorParameterType.Float or AnimatorParameterType.Int && type is AnimatorParameterType.Float or AnimatorParameterType.Int);
        if (!compatible)
        {
            WarnOnce($"type {p.Name}", $"The animator on '{GameObject.Name}' has {p}, set as a {type}; it is set anyway.");
        }

        // Int parameters drop the fraction towards zero: 2.9 becomes 2 and -2.9 becomes -2.
        _values[i] = p.Type == AnimatorParameterType.Int ? MathF.Truncate(value) : value;
    }

    private float Get(string name, AnimatorParameterType type)
    {
        EnsureBound();
        if (!_parameterIndex.TryGetValue(name, out var i))
        {
            WarnOnce($"parameter {name}", $"The animator on '{GameObject.Name}' has no parameter '{name}'; it reads 0.");
            return 0f;
        }

        // The stored number is returned whatever the parameter's declared type, so GetBool on a
        // Float of 0.5 is true.
        return _values[i];
    }

    private void WarnOnce(string key, string message)
    {
        // Add returns false for a key seen before, which keeps a fault met every frame from
        // flooding the log.
        if (_warned.Add(key))
        {
            Log.Warning(message);
        }
    }
}
