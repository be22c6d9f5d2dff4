/*
 * Compares the current and previous input states to find presses and releases, and keeps one
 * PointerState per pointer between calls. Process picks touch or mouse handling and passes each
 * pointer to ProcessPointer, which raycasts first, then updates hover, then handles press, release
 * or drag, and last the wheel. Events reach components through Execute, directly for an object
 * remembered from the press or after a walk up the parents for a newly hit one. The lists _gone
 * and _chain are scratch space, refilled at each use.
 */
using System.Numerics;
using Engine.Core;
using Engine.Input;

namespace Engine.UI;

/// <summary>
/// Turns the mouse and the touches of <see cref="InputSystem"/> into pointer events on the graphics they
/// hit: enter and exit, down, up, click, drags (after <see cref="DragThreshold"/> pixels) and the wheel.
/// A handler is the first enabled component implementing the event's interface on the hit object or
/// above it, so a label inside a button passes its press on to the button. One per world, in the UI module.
/// </summary>
public sealed class EventSystem
{
    public const int MousePointerId = -1;

    private readonly UiModule _ui;
    private readonly Dictionary<int, PointerState> _pointers = [];
    private readonly List<int> _gone = [];
    private readonly List<GameObject> _chain = [];

    internal EventSystem(UiModule ui) => _ui = ui;

    /// <summary>Screen pixels a press must move before it counts as a drag.</summary>
    public float DragThreshold { get; set; } = 10f;

    /// <summary>The object that has the focus (a text field being edited), or none.</summary>
    public GameObject? SelectedGameObject { get; private set; }

    /// <summary>The pointers seen so far (the mouse, and the fingers still down).</summary>
    public IEnumerable<PointerEventData> Pointers => _pointers.Values.Select(p => p.Data);

    /// <summary>Whether a pointer (any, or the one given) is over a graphic that takes hits.</summary>
    public bool IsPointerOverUI(int? pointerId = null)
    {
        // Reads the hit stored by the last Process call and casts no new ray.
        foreach (var (id, p) in _pointers)
        {
            if ((pointerId is null || pointerId == id) && p.Data.PointerCurrentRaycast.IsValid)
            {
                return true;
            }
        }

        return false;
    }

    public PointerEventData? GetPointer(int pointerId) => _pointers.TryGetValue(pointerId, out var p) ? p.Data : null;

    public void SetSelectedGameObject(GameObject? selected, PointerEventData? eventData = null)
    {
        if (SelectedGameObject == selected)
        {
            return;
        }

        var data = eventData ?? new PointerEventData(MousePointerId);
        var old = SelectedGameObject;
        // Set before the callbacks run, so both handlers already see the new selection. A
        // destroyed old object gets no deselect event, because Execute skips it.
        SelectedGameObject = selected;
        Execute<IDeselectHandler>(old, data, static (h, d) => h.OnDeselect(d));
        Execute<ISelectHandler>(selected, data, static (h, d) => h.OnSelect(d));
    }

    /// <summary>The object on or above <paramref name="start"/> that takes events of this kind.</summary>
    public static GameObject? GetEventHandler<T>(GameObject? start)
        where T : class, IEventSystemHandler
    {
        for (var t = start?.Transform; t is not null; t = t.Parent)
        {
            if (HasHandler<T>(t.GameObject))
            {
                return t.GameObject;
            }
        }

        return null;
    }

    /// <summary>Calls every live handler of this kind on the object; true when there was one.</summary>
    public static bool Execute<T>(GameObject? target, PointerEventData data, Action<T, PointerEventData> call)
        where T : class, IEventSystemHandler
    {
        if (target is not { IsAlive: true })
        {
            return false;
        }

        var any = false;
        // Handlers may add or remove components, so a copy is iterated. Liveness is tested at each
        // turn, which skips a component that an earlier handler destroyed or disabled.
        foreach (var c in target.Components.ToArray())
        {
            if (c is not T handler || !IsLive(c))
            {
                continue;
            }

            // Set before the call, so a handler that throws still counts as having been there.
            any = true;
            try
            {
                call(handler, data);
            }
            catch (Exception e)
            {
                Log.Exception(e, $"{typeof(T).Name} of {c}");
            }
        }

        return any;
    }

    /// <summary>Sends the event to the first handler on or above <paramref name="start"/>; returns that object.</summary>
    public static GameObject? ExecuteHierarchy<T>(GameObject? start, PointerEventData data, Action<T, PointerEventData> call)
        where T : class, IEventSystemHandler
    {
        // With no handler found this is null, Execute does nothing and the caller gets null.
        var target = GetEventHandler<T>(start);
        Execute(target, data, call);
        return target;
    }

    internal void Process(InputSystem input, float screenHeight)
    {
        var current = input.Current;
        var previous = input.Previous;
        // The previous touches count too, so the call after the last finger lifts still comes here
        // and sends its release. With one touch before and none now, this branch runs once more,
        // and the mouse resumes on the next call.
        if (current.Touches.Count > 0 || previous.Touches.Count > 0)
        {
            // The mouse must leave the dictionary before the search for lifted fingers below,
            // which would otherwise take its id for a missing touch and could send a click.
            if (_pointers.TryGetValue(MousePointerId, out var mouse))
            {
                CancelPointer(mouse);
                _pointers.Remove(MousePointerId);
            }

            foreach (var touch in current.Touches)
            {
                var pressed = !previous.Touches.Exists(t => t.Id == touch.Id);
                ProcessPointer(touch.Id, Flip(touch.Position, screenHeight), pressed, released: false, isMouse: false, wheel: 0f);
            }

            _gone.Clear();
            // Ids are gathered first and removed in a second loop, so the dictionary does not
            // change while its keys are enumerated.
            foreach (var id in _pointers.Keys)
            {
                if (!current.Touches.Exists(t => t.Id == id))
                {
                    _gone.Add(id);
                }
            }

            foreach (var id in _gone)
            {
                var state = _pointers[id];
                // A lifted finger has no current position, so its last one is used, which also
                // makes its delta zero.
                ProcessPointer(id, state.Data.Position, pressed: false, released: true, isMouse: false, wheel: 0f);
                _pointers.Remove(id);
            }

            return;
        }

        var down = current.MouseButtonsDown.Contains(MouseButton.Left);
        var wasDown = previous.MouseButtonsDown.Contains(MouseButton.Left);
        ProcessPointer(MousePointerId, Flip(current.MousePosition, screenHeight), down && !wasDown, !down && wasDown, isMouse: true, current.MouseWheel);
    }

    /// <summary>Ends presses and hovers of objects that no longer exist or are switched off, so nothing waits on them.</summary>
    private void CancelPointer(PointerState state)
    {
        // Sends end of drag, pointer up and the hover exits, but no click, since the press was
        // broken off rather than released.
        var data = state.Data;
        if (data.Dragging)
        {
            Execute<IEndDragHandler>(data.PointerDrag, data, static (h, d) => h.OnEndDrag(d));
        }

        Execute<IPointerUpHandler>(data.PointerPress, data, static (h, d) => h.OnPointerUp(d));
        data.PointerPress = null;
        data.PointerDrag = null;
        data.Dragging = false;
        data.IsPressed = false;
        UpdateHover(state, null);
    }

    /// <summary>
    /// Input has y down from the top and pointer data has y up from the bottom: on a screen 600
    /// high, y 100 becomes 500.
    /// </summary>
    private static Vector2 Flip(Vector2 topLeft, float screenHeight) => new(topLeft.X, screenHeight - topLeft.Y);

    private void ProcessPointer(int id, Vector2 position, bool pressed, bool released, bool isMouse, float wheel)
    {
        if (!_pointers.TryGetValue(id, out var state))
        {
            state = new PointerState(new PointerEventData(id));
            _pointers[id] = state;
            // Seeds the position so that a new pointer's first delta is zero instead of a jump
            // from the origin.
            state.Data.Position = position;
        }

        var data = state.Data;
        data.Reset();
        data.Delta = position - data.Position;
        data.Position = position;
        data.ScrollDelta = Vector2.Zero;
        var hit = _ui.RaycastFirst(position);
        data.PointerCurrentRaycast = hit;
        var go = hit.GameObject;

        // A lifted finger is about to leave everything, so entering new objects here is skipped;
        // the exits follow at the end. The mouse goes on hovering after a release.
        if (isMouse || !released)
        {
            UpdateHover(state, go);
        }

        if (pressed)
        {
            data.IsPressed = true;
            data.EligibleForClick = true;
            data.Delta = Vector2.Zero;
            data.PressPosition = position;
            data.PointerPressRaycast = hit;
            data.UseDragThreshold = true;
            data.Dragging = false;
            data.ClickCount = 1;
            // An object with only a click handler still becomes the pressed one, which it must be
            // to get the click later. Down handlers run before PointerPress and PointerDrag are
            // assigned for this press.
            var target = ExecuteHierarchy<IPointerDownHandler>(go, data, static (h, d) => h.OnPointerDown(d)) ?? GetEventHandler<IPointerClickHandler>(go);
            // Pressing where nothing on the way up takes selection gives null, which clears the
            // current selection.
            var selectable = GetEventHandler<ISelectHandler>(go);
            if (selectable != SelectedGameObject)
            {
                SetSelectedGameObject(selectable, data);
            }

            data.PointerPress = target;
            data.RawPointerPress = go;
            data.PointerDrag = GetEventHandler<IDragHandler>(go);
            // Runs after UseDragThreshold was set to true above, so a handler's change to it holds
            // for this press only.
            Execute<IInitializePotentialDragHandler>(data.PointerDrag, data, static (h, d) => h.OnInitializePotentialDrag(d));
        }

        if (released && data.IsPressed)
        {
            Execute<IPointerUpHandler>(data.PointerPress, data, static (h, d) => h.OnPointerUp(d));
            // Looked up again under the release point: the click needs the same object that took
            // the press. Pressing a button and releasing beside it sends the up event but no
            // click.
            var clickHandler = GetEventHandler<IPointerClickHandler>(go);
            if (data.PointerPress is not null && data.PointerPress == clickHandler && data.EligibleForClick)
            {
                Execute<IPointerClickHandler>(data.PointerPress, data, static (h, d) => h.OnPointerClick(d));
            }

            if (data.Dragging)
            {
                Execute<IEndDragHandler>(data.PointerDrag, data, static (h, d) => h.OnEndDrag(d));
            }

            // Cleared only after the up, click and end-drag handlers, which can still read these
            // values.
            data.PointerPress = null;
            data.RawPointerPress = null;
            data.PointerDrag = null;
            data.Dragging = false;
            data.IsPressed = false;
            data.EligibleForClick = false;
        }
        else if (data.IsPressed && !released)
        {
            // Also reached in the call that starts the press. With the threshold switched off, the
            // drag begins right there, but no drag event follows because the delta is zero.
            ProcessDrag(data);
        }

        if (released && !isMouse)
        {
            UpdateHover(state, null);
        }

        if (isMouse && wheel != 0f)
        {
            data.ScrollDelta = new Vector2(0f, wheel);
            ExecuteHierarchy<IScrollHandler>(go, data, static (h, d) => h.OnScroll(d));
        }
    }

    private void ProcessDrag(PointerEventData data)
    {
        if (data.PointerDrag is not { IsAlive: true })
        {
            return;
        }

        if (!data.Dragging)
        {
            // Straight distance from the press point, not the path travelled. With a threshold of
            // 10, an offset of (6, 8) gives 10 and starts the drag, while (6, 7) gives about 9.2
            // and waits.
            var moved = (data.Position - data.PressPosition).Length();
            if (data.UseDragThreshold && moved < DragThreshold)
            {
                return;
            }

            Execute<IBeginDragHandler>(data.PointerDrag, data, static (h, d) => h.OnBeginDrag(d));
            data.Dragging = true;

            // The drag takes the pointer over: a button under a scroll list must not also click.
            if (data.PointerPress != data.PointerDrag)
            {
                Execute<IPointerUpHandler>(data.PointerPress, data, static (h, d) => h.OnPointerUp(d));
                data.EligibleForClick = false;
                data.PointerPress = null;
                data.RawPointerPress = null;
            }
        }

        // The call that begins a drag also sends its first movement; a pointer held still sends
        // none.
        if (data.Delta != Vector2.Zero)
        {
            Execute<IDragHandler>(data.PointerDrag, data, static (h, d) => h.OnDrag(d));
        }
    }

    private void UpdateHover(PointerState state, GameObject? target)
    {
        var data = state.Data;
        // Holds the target and its ancestors, innermost first. Moving from a label to the bare
        // area of the button around it exits the label only, since the button is in both chains. A
        // null target leaves the chain empty, so everything hovered is exited.
        _chain.Clear();
        for (var t = target?.Transform; t is not null; t = t.Parent)
        {
            _chain.Add(t.GameObject);
        }

        foreach (var old in state.Hovered)
        {
            if (!_chain.Contains(old))
            {
                Execute<IPointerExitHandler>(old, data, static (h, d) => h.OnPointerExit(d));
            }
        }

        foreach (var now in _chain)
        {
            if (!state.Hovered.Contains(now))
            {
                Execute<IPointerEnterHandler>(now, data, static (h, d) => h.OnPointerEnter(d));
            }
        }

        // Replaced after the events, so exit and enter handlers still see the previous
        // PointerEnter.
        state.Hovered.Clear();
        state.Hovered.AddRange(_chain);
        data.PointerEnter = target;
    }

    private static bool HasHandler<T>(GameObject go)
        where T : class
    {
        foreach (var c in go.Components)
        {
            if (c is T && IsLive(c))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// A component that is not a Behaviour has no enabled state to check and counts as live until
    /// destroyed.
    /// </summary>
    private static bool IsLive(Component c) => !c.IsDestroyed && (c is not Behaviour b || b.IsActiveAndEnabled);

    private sealed class PointerState(PointerEventData data)
    {
        public PointerEventData Data { get; } = data;

        public List<GameObject> Hovered { get; } = [];
    }
}
