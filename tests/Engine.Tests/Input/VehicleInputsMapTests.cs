/*
 * Runs the vehicle's action map through headless frames and checks what keys, mouse, touch and the
 * on-screen stick do to its three actions. One test inspects the parsed structure alone; the
 * others enable the map through the rig, change device state, step the world and read the actions.
 * Events are counted by handlers attached before the first step, so the totals cover the whole
 * test.
 */
using System.Numerics;
using Engine.Core;
using Engine.Input;

namespace Engine.Tests.Input;

public sealed class VehicleInputsMapTests
{
    [Fact]
    public void The_game_map_reads_without_complaint_and_has_its_three_actions()
    {
        using var log = Log.Capture();
        var asset = InputActionAsset.FromJson(VehicleInputsJson.Text);

        Assert.Equal("PlayerInputs", asset.Name);
        var map = asset.GetActionMap("VehicleInputs");
        Assert.Equal(
            [("Steering", InputActionType.PassThrough), ("VerticalPush", InputActionType.PassThrough), ("Acceleration", InputActionType.Button)],
            map.Actions.Select(a => (a.Name, a.Type)));
        // The map counts flat JSON entries: 7 composites or plain bindings plus 9 parts make 16.
        // An action's own list has only the 7, with the parts nested inside, hence the part counts
        // checked below.
        Assert.Equal(16, map.Bindings.Count);
        Assert.Equal([2, 2], map.GetAction("Steering").Bindings.Select(b => b.Parts.Count));
        Assert.Equal([1, 0, 0], map.GetAction("Acceleration").Bindings.Select(b => b.Parts.Count));
        Assert.False(log.Any(LogLevel.Warning));
    }

    /// <summary>
    /// W is the row to watch: it is the negative key of VerticalPush and the positive key of
    /// Acceleration, so it gives -1 and 1 at once. A and D together cancel to 0.
    /// </summary>
    [Theory]
    [InlineData(new Key[0], 0f, 0f, 0f)]
    [InlineData(new[] { Key.A }, -1f, 0f, 0f)]
    [InlineData(new[] { Key.D }, 1f, 0f, 0f)]
    [InlineData(new[] { Key.A, Key.D }, 0f, 0f, 0f)]
    [InlineData(new[] { Key.W }, 0f, -1f, 1f)]
    [InlineData(new[] { Key.S }, 0f, 1f, 0f)]
    [InlineData(new[] { Key.D, Key.S }, 1f, 1f, 0f)]
    public void Keys_steer_push_and_accelerate(Key[] keys, float steer, float push, float accelerate)
    {
        using var rig = new InputTestRig();
        var map = rig.Map(VehicleInputsJson.Text, "VehicleInputs");

        rig.Frame(keys);

        Assert.Equal(steer, map.GetAction("Steering").ReadValue<float>());
        Assert.Equal(push, map.GetAction("VerticalPush").ReadValue<float>());
        Assert.Equal(accelerate, map.GetAction("Acceleration").ReadValue<float>());
    }

    [Fact]
    public void A_mouse_press_or_a_touch_accelerates_and_letting_go_stops()
    {
        using var rig = new InputTestRig();
        var acceleration = rig.Map(VehicleInputsJson.Text, "VehicleInputs").GetAction("Acceleration");
        var performed = 0;
        var canceled = 0;
        acceleration.Performed += _ => performed++;
        acceleration.Canceled += _ => canceled++;

        // The button stays in the set across frames, because Frame clears only keys. The second
        // step therefore sees a held button, which performs nothing new.
        rig.Platform.Input.MouseButtonsDown.Add(MouseButton.Left);
        rig.Frame();
        Assert.Equal(1f, acceleration.ReadValue<float>());
        Assert.True(acceleration.WasPerformedThisFrame());
        rig.Frame();
        Assert.False(acceleration.WasPerformedThisFrame());

        rig.Platform.Input.MouseButtonsDown.Clear();
        rig.Frame();
        Assert.Equal(0f, acceleration.ReadValue<float>());

        rig.Platform.Input.Touches.Add(new TouchPoint(3, new Vector2(100, 200)));
        rig.Frame();
        Assert.Equal(1f, acceleration.ReadValue<float>());
        Assert.True(acceleration.IsPressed());
        // Mouse and touch each performed once. Only the mouse was let go, so there is one cancel
        // while the touch still holds the action.
        Assert.Equal((2, 1), (performed, canceled));
    }

    [Fact]
    public void The_on_screen_stick_drives_both_axes_and_each_change_performs()
    {
        using var rig = new InputTestRig();
        var map = rig.Map(VehicleInputsJson.Text, "VehicleInputs");
        var steering = map.GetAction("Steering");
        var push = map.GetAction("VerticalPush");
        var steerValues = new List<float>();
        steering.Performed += c => steerValues.Add(c.ReadValue<float>());

        // The stick's x drives Steering and its y drives VerticalPush, through the joystick
        // composites.
        rig.Stick(new Vector2(0.5f, -0.25f));
        Assert.Equal((0.5f, -0.25f), (steering.ReadValue<float>(), push.ReadValue<float>()));

        rig.Stick(new Vector2(-0.75f, 1f));
        Assert.Equal((-0.75f, 1f), (steering.ReadValue<float>(), push.ReadValue<float>()));

        // Repeating the same position raises no event, so four stick steps leave three values. The
        // return to zero does perform, with 0.
        rig.Stick(new Vector2(-0.75f, 1f));
        rig.Stick(Vector2.Zero);
        Assert.Equal((0f, 0f), (steering.ReadValue<float>(), push.ReadValue<float>()));
        Assert.Equal([0.5f, -0.75f, 0f], steerValues);
    }

    [Fact]
    public void A_key_pressed_while_the_stick_is_held_takes_over_steering_and_the_stick_takes_it_back_when_moved()
    {
        using var rig = new InputTestRig();
        var steering = rig.Map(VehicleInputsJson.Text, "VehicleInputs").GetAction("Steering");

        // The control that changed last decides the value. The stick rests at 0.3 when A goes
        // down, so A wins with -1; then A is merely held while the stick moves to 0.6, so the
        // stick wins.
        rig.Stick(new Vector2(0.3f, 0f));
        rig.Frame(Key.A);
        Assert.Equal(-1f, steering.ReadValue<float>());

        // Set directly, without the rig's Stick method, so that the move and the held key are seen
        // in the same single step.
        rig.Input.VirtualControls.Stick = new Vector2(0.6f, 0f);
        rig.Frame(Key.A);
        Assert.Equal(0.6f, steering.ReadValue<float>());
    }

    [Fact]
    public void A_disabled_map_reads_zero_and_cancels_what_was_held()
    {
        using var rig = new InputTestRig();
        var map = rig.Map(VehicleInputsJson.Text, "VehicleInputs");
        var acceleration = map.GetAction("Acceleration");
        var canceled = 0;
        acceleration.Canceled += _ => canceled++;
        rig.Frame(Key.W);

        map.Disable();
        // W stays down on purpose: a disabled map has to read 0 even while its key is held.
        rig.Frame(Key.W);

        Assert.False(map.IsEnabled);
        Assert.Equal(0f, acceleration.ReadValue<float>());
        Assert.Equal(1, canceled);
        Assert.Empty(rig.Input.EnabledMaps);

        // Enable takes no argument this time: the map returns to the input system it was first
        // enabled with. W, still held, reads 1 again after the next step.
        map.Enable();
        rig.Frame(Key.W);
        Assert.Equal(1f, acceleration.ReadValue<float>());
    }

    [Fact]
    public void A_press_let_go_between_two_frames_accelerates_for_one_frame_and_taps_the_launch()
    {
        using var rig = new InputTestRig();
        var acceleration = rig.Map(VehicleInputsJson.Text, "VehicleInputs").GetAction("Acceleration");
        var performed = 0;
        var canceled = 0;
        acceleration.Performed += _ => performed++;
        acceleration.Canceled += _ => canceled++;

        // Reports a press without the button being down, as when a click begins and ends between
        // two frames. The test does not remove the entry, yet the next step sees the release, so
        // it counts for one frame only.
        rig.Platform.Input.MouseButtonsPressed.Add(MouseButton.Left);
        rig.Frame();
        Assert.True(acceleration.WasPressedThisFrame());
        Assert.True(rig.Input.WasPointerPressedThisFrame);
        Assert.Equal(1f, acceleration.ReadValue<float>());
        rig.Frame();
        Assert.True(acceleration.WasReleasedThisFrame());
        Assert.True(rig.Input.WasPointerReleasedThisFrame);
        Assert.Equal((1, 1), (performed, canceled));

        // The same short press with a key: it goes into KeysPressed, which Frame does not clear,
        // and not into KeysDown, which it does.
        rig.Platform.Input.KeysPressed.Add(Key.W);
        rig.Frame();
        Assert.True(acceleration.WasPressedThisFrame());
        Assert.True(rig.Input.WasKeyPressedThisFrame(Key.W));
        rig.Frame();
        Assert.False(acceleration.IsPressed());
        Assert.Equal((2, 2), (performed, canceled));
    }
}
