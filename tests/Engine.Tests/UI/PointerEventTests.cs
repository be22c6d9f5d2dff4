/*
 * Checks which object a mouse or touch press reaches and which events follow from it. The tests
 * place buttons or an event-recording component in a fixture, move, press and release a pointer,
 * and then read click counters, selection states or the recorded order. What is hit depends on
 * drawing order, canvas groups and raycasters, so several tests stack buttons at one spot and
 * change a single setting between clicks.
 */
using System.Numerics;
using Engine.Core;
using Engine.Input;
using Engine.UI;

namespace Engine.Tests.UI;

public sealed class PointerEventTests
{
    [Fact]
    public void A_button_clicks_once_on_press_and_release_over_it()
    {
        using var ui = new UiFixture();
        var clicks = 0;
        var button = UiBuilder.Button(ui.Root, "Play", "Play", Vector2.Zero, new Vector2(200f, 80f), () => clicks++);

        ui.Click(new Vector2(400f, 300f));
        Assert.Equal(1, clicks);

        ui.Click(new Vector2(10f, 10f));
        Assert.Equal(1, clicks);

        // Pressed on the button, released elsewhere: no click.
        ui.Press(new Vector2(400f, 300f));
        ui.MoveTo(new Vector2(405f, 303f));
        // A small movement that stays over the button keeps it pressed.
        Assert.Equal(SelectionState.Pressed, button.CurrentState);
        ui.MoveTo(new Vector2(700f, 500f));
        ui.Release();
        Assert.Equal(1, clicks);

        button.Interactable = false;
        ui.Click(new Vector2(400f, 300f));
        Assert.Equal(1, clicks);
        Assert.Equal(SelectionState.Disabled, button.CurrentState);
        ui.World.Step(0.016f);
        // The tint is read after one more step, and must show the disabled colour.
        Assert.Equal(button.Colors.Disabled, button.TargetGraphic!.TintColor);
    }

    [Fact]
    public void Canvas_groups_and_raycasters_decide_what_a_click_reaches()
    {
        using var ui = new UiFixture();
        var back = 0;
        var front = 0;
        UiBuilder.Button(ui.Root, "Back", "Back", Vector2.Zero, new Vector2(200f, 80f), () => back++);
        // Built second at the same place, so it lies in front and takes the first click.
        var frontButton = UiBuilder.Button(ui.Root, "Front", "Front", Vector2.Zero, new Vector2(200f, 80f), () => front++);
        var centre = new Vector2(400f, 300f);

        ui.Click(centre);
        Assert.Equal((0, 1), (back, front));
        Assert.True(ui.Ui.IsPointerOverUI());

        // Not interactable: the front still catches the press but does nothing.
        var group = frontButton.GameObject.AddComponent<CanvasGroup>();
        group.Interactable = false;
        ui.Click(centre);
        // Blocking and interacting are separate: a disabled front still hides the button behind
        // it.
        Assert.Equal((0, 1), (back, front));

        // Not blocking: the press passes through to the button behind.
        group.BlocksRaycasts = false;
        ui.Click(centre);
        Assert.Equal((1, 1), (back, front));

        // A raycaster switched off makes the whole canvas deaf.
        ui.Canvas.GetComponent<GraphicRaycaster>()!.Enabled = false;
        ui.Click(centre);
        Assert.Equal((1, 1), (back, front));
        // The pointer still rests on both buttons, but without a raycaster they no longer count as
        // UI under it.
        Assert.False(ui.Ui.IsPointerOverUI());
    }

    [Fact]
    public void A_nested_canvas_with_a_higher_order_is_hit_first_and_its_own_raycaster_counts()
    {
        using var ui = new UiFixture();
        var under = 0;
        var over = 0;
        var window = RectTransform.Create("Window", ui.Root);
        window.Stretch();
        var windowCanvas = window.GameObject.AddComponent<Canvas>();
        // Lets the nested canvas sort by its own order of 10 instead of its place in the root
        // canvas.
        windowCanvas.OverrideSorting = true;
        windowCanvas.SortingOrder = 10;
        var windowRaycaster = window.GameObject.AddComponent<GraphicRaycaster>();
        UiBuilder.Button(window.Transform, "Over", "Over", Vector2.Zero, new Vector2(100f, 100f), () => over++);

        // Built after the window, so drawn later in the root canvas, yet under the window by sorting order.
        UiBuilder.Button(ui.Root, "Under", "Under", Vector2.Zero, new Vector2(100f, 100f), () => under++);

        ui.Click(new Vector2(400f, 300f));
        Assert.Equal((0, 1), (under, over));

        // Only the window's raycaster goes off. The root canvas keeps its own, so the click now
        // falls through to the button below.
        windowRaycaster.Enabled = false;
        ui.Click(new Vector2(400f, 300f));
        Assert.Equal((1, 1), (under, over));
    }

    [Fact]
    public void Enter_exit_and_drag_events_arrive_in_order()
    {
        using var ui = new UiFixture();
        var panel = ui.Panel("Panel", new Vector2(400f, 300f), new Vector2(200f, 200f));
        var log = panel.GameObject.AddComponent<EventLog>();

        ui.MoveTo(new Vector2(400f, 300f));
        ui.Drag(new Vector2(400f, 300f), new Vector2(450f, 300f), steps: 2);
        ui.MoveTo(new Vector2(10f, 10f));

        // Two movement steps give two drags, with "begin" sent once before the first. "up" comes
        // before "end", and "exit" only when the pointer leaves afterwards.
        Assert.Equal(["enter", "down", "begin", "drag", "drag", "up", "end", "exit"], log.Events);
        // The press position stays where the pointer went down, not where the drag ended.
        Assert.Equal(new Vector2(400f, 300f), log.LastPress);
    }

    [Fact]
    public void Touches_press_and_click_like_the_mouse()
    {
        using var ui = new UiFixture();
        var clicks = 0;
        UiBuilder.Button(ui.Root, "Tap", "Tap", Vector2.Zero, new Vector2(200f, 80f), () => clicks++);

        ui.Platform.Input.Touches.Add(new TouchPoint(3, new Vector2(400f, 300f)));
        ui.World.Step(0.016f);
        // Asked with the touch's own id while the finger is down, since the touch is gone after
        // the next step.
        Assert.True(ui.Ui.IsPointerOverUI(3));
        // A touch missing from the list counts as lifted, and lifting it over the button makes the
        // click.
        ui.Platform.Input.Touches.Clear();
        ui.World.Step(0.016f);

        Assert.Equal(1, clicks);
    }

    [Fact]
    public void A_failing_handler_is_logged_and_the_next_frame_runs_on()
    {
        // Declared before the fixture, so it is disposed after it and also captures what is logged
        // while the fixture shuts down.
        using var log = Log.Capture();
        using var ui = new UiFixture();
        var clicks = 0;
        var button = UiBuilder.Button(ui.Root, "Play", "Play", Vector2.Zero, new Vector2(200f, 80f));
        button.OnClick.AddListener(() => throw new InvalidOperationException("boom"));
        button.OnClick.AddListener(() => clicks++);

        ui.Click(new Vector2(400f, 300f));

        // The second listener runs although the first threw, so the exception is caught per
        // listener, not around the whole event.
        Assert.Equal(1, clicks);
        Assert.Contains(log.Entries, e => e.Exception?.Message == "boom");
    }

    /// <summary>
    /// Writes a short word for each pointer event it receives, so a test can compare the whole
    /// sequence at once. It must sit on the object that is hit.
    /// </summary>
    private sealed class EventLog : Behaviour, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
    {
        public List<string> Events { get; } = [];

        public Vector2 LastPress { get; private set; }

        public void OnPointerEnter(PointerEventData eventData) => Events.Add("enter");

        public void OnPointerExit(PointerEventData eventData) => Events.Add("exit");

        public void OnPointerDown(PointerEventData eventData)
        {
            Events.Add("down");
            LastPress = eventData.PressPosition;
        }

        public void OnPointerUp(PointerEventData eventData) => Events.Add("up");

        public void OnBeginDrag(PointerEventData eventData) => Events.Add("begin");

        public void OnDrag(PointerEventData eventData) => Events.Add("drag");

        public void OnEndDrag(PointerEventData eventData) => Events.Add("end");
    }

    [Fact]
    public void A_click_pressed_and_let_go_between_two_frames_clicks_once_and_lets_go_at_the_next_frame()
    {
        using var ui = new UiFixture();
        var clicks = 0;
        var button = UiBuilder.Button(ui.Root, "Next", "Next", Vector2.Zero, new Vector2(200f, 80f), () => clicks++);
        var centre = new Vector2(400f, 300f);
        ui.MoveTo(centre);

        ui.QuickClick(centre);
        // The press has been handled but the release is still waiting. Handling both in one frame
        // would never let the pressed state be seen.
        Assert.Equal(0, clicks);
        Assert.Equal(SelectionState.Pressed, button.CurrentState);
        // This step delivers the waiting release, which makes the click and ends the pressed
        // state.
        ui.World.Step(1f / 60f);
        Assert.Equal(1, clicks);
        Assert.NotEqual(SelectionState.Pressed, button.CurrentState);

        // A second round shows that the first left no release or press behind.
        ui.QuickClick(centre);
        ui.World.Step(1f / 60f);
        Assert.Equal(2, clicks);

        // Away from the button, the same quick press must not count.
        ui.QuickClick(new Vector2(10f, 10f));
        ui.World.Step(1f / 60f);
        Assert.Equal(2, clicks);
    }
}
