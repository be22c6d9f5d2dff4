/*
 * Checks that dragging an on-screen knob writes a stick value into the input system's virtual
 * controls, and that letting go or deactivating the knob returns both to rest. The tests press on
 * the knob before moving, since only a held knob follows the pointer.
 */
using System.Numerics;
using Engine.Input;
using Engine.UI;

namespace Engine.Tests.UI;

public sealed class OnScreenStickTests
{
    [Fact]
    public void Dragging_the_knob_writes_the_stick_clamped_to_its_range_and_release_recentres()
    {
        using var ui = new UiFixture();
        var knob = ui.Panel("Knob", new Vector2(200f, 150f), new Vector2(60f, 60f));
        var stick = knob.GameObject.AddComponent<OnScreenStick>();
        stick.MovementRange = 50f;
        var controls = ui.World.GetModule<InputSystem>().VirtualControls;
        var rest = knob.RectTransform.AnchoredPosition;

        ui.Press(new Vector2(200f, 150f));
        ui.MoveTo(new Vector2(225f, 150f));
        // 25 pixels of a range of 50 give 0.5.
        Assert.Equal(0.5f, controls.Stick.X, 3);
        Assert.Equal(0f, controls.Stick.Y, 3);
        Assert.Equal(rest + new Vector2(25f, 0f), knob.RectTransform.AnchoredPosition);

        // Far up and right: the length is capped at the range, the direction kept.
        ui.MoveTo(new Vector2(400f, 350f));
        // The pointer is 200 off on both axes. Capping the length rather than each axis gives
        // about 0.707 on both, not 1.
        Assert.Equal(1f, controls.Stick.Length(), 3);
        Assert.Equal(controls.Stick.X, controls.Stick.Y, 3);
        Assert.Equal(50f, (knob.RectTransform.AnchoredPosition - rest).Length(), 2);

        ui.Release();
        Assert.Equal(Vector2.Zero, controls.Stick);
        Assert.Equal(rest, knob.RectTransform.AnchoredPosition);
    }

    [Fact]
    public void Switching_the_stick_off_while_held_recentres_it()
    {
        using var ui = new UiFixture();
        var knob = ui.Panel("Knob", new Vector2(200f, 150f), new Vector2(60f, 60f));
        var stick = knob.GameObject.AddComponent<OnScreenStick>();
        var controls = ui.World.GetModule<InputSystem>().VirtualControls;

        ui.Press(new Vector2(200f, 150f));
        ui.MoveTo(new Vector2(200f, 120f));
        Assert.True(controls.Stick.Y < 0f);

        knob.GameObject.SetActive(false);
        // No step runs in between, so the reset must happen during deactivation; otherwise the
        // stick would go on reporting its last direction with nobody holding it.
        Assert.Equal(Vector2.Zero, controls.Stick);
        Assert.False(stick.IsHeld);
    }
}
