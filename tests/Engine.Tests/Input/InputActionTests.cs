/*
 * Feeds small JSON action maps to the input system and checks the values, events and log lines
 * that come out. The string helpers build the JSON, a rig reads and enables the map, and each
 * simulated frame sets devices before stepping the world. An action has to be read after that
 * step, because the step is what brings device state into it. Tests that expect a complaint open
 * the log capture before the JSON is read, since faults are reported while reading.
 */
using System.Numerics;
using Engine.Core;
using Engine.Input;

namespace Engine.Tests.Input;

public sealed class InputActionTests
{
    /// <summary>
    /// The $$ prefix makes only double braces interpolate, so single braces stay literal JSON. One
    /// bindings argument may hold several JSON objects, as the three from Axis do, because the
    /// arguments are simply joined by commas.
    /// </summary>
    private static string OneAction(string type, string actionProcessors, params string[] bindings) => $$"""
        { "name": "Test", "maps": [ { "name": "M", "actions": [ { "name": "Act", "type": "{{type}}", "processors": "{{actionProcessors}}" } ],
          "bindings": [ {{string.Join(",", bindings)}} ] } ] }
        """;

    private static string Plain(string path, string processors = "", string interactions = "") =>
        $$"""{ "path": "{{path}}", "action": "Act", "processors": "{{processors}}", "interactions": "{{interactions}}" }""";

    /// <summary>
    /// The composite's own entry has to come first: a part belongs to the composite before it in
    /// the flat list, and a part with none before it is dropped with a warning.
    /// </summary>
    private static string Axis(string composite, string processors, string interactions, string negative, string positive) =>
        $$"""
        { "name": "axis", "path": "{{composite}}", "action": "Act", "isComposite": true, "processors": "{{processors}}", "interactions": "{{interactions}}" },
        { "name": "negative", "path": "{{negative}}", "action": "Act", "isPartOfComposite": true },
        { "name": "positive", "path": "{{positive}}", "action": "Act", "isPartOfComposite": true }
        """;

    /// <summary>
    /// With default limits A gives -1 and D gives 1, and both together give 0 unless whichSideWins
    /// picks a side: 1 the positive, 2 the negative. The composite's value is clamped afterwards,
    /// so minValue=-5 with A gives -5, cut to -2, while 1.5 already lies inside the clamp and
    /// passes unchanged.
    /// </summary>
    [Theory]
    [InlineData("1DAxis", new Key[0], 0f)]
    [InlineData("1DAxis", new[] { Key.A }, -1f)]
    [InlineData("1DAxis", new[] { Key.D }, 1f)]
    [InlineData("1DAxis", new[] { Key.A, Key.D }, 0f)]
    [InlineData("1DAxis(minValue=-5,maxValue=5)", new[] { Key.A }, -2f)]
    [InlineData("1DAxis(minValue=-5,maxValue=5)", new[] { Key.D }, 2f)]
    [InlineData("1DAxis(minValue=-1.5,maxValue=1.5)", new[] { Key.D }, 1.5f)]
    [InlineData("1DAxis(whichSideWins=1)", new[] { Key.A, Key.D }, 1f)]
    [InlineData("1DAxis(whichSideWins=2)", new[] { Key.A, Key.D }, -1f)]
    public void A_keyboard_axis_combines_its_two_keys_within_the_clamp(string composite, Key[] keys, float expected)
    {
        using var rig = new InputTestRig();
        var act = rig.Map(OneAction("Value", "", Axis(composite, "Clamp(min=-2,max=2)", "", "<Keyboard>/a", "<Keyboard>/d")), "M").GetAction("Act");

        rig.Frame(keys);

        Assert.Equal(expected, act.ReadValue<float>());
    }

    [Fact]
    public void A_press_interaction_performs_once_per_press_and_cancels_on_release()
    {
        using var rig = new InputTestRig();
        var act = rig.Map(OneAction("PassThrough", "", Axis("1DAxis", "", "Press", "<Keyboard>/a", "<Keyboard>/d")), "M").GetAction("Act");
        var events = new List<string>();
        act.Started += c => events.Add($"started {c.ReadValue<float>()}");
        act.Performed += c => events.Add($"performed {c.ReadValue<float>()}");
        act.Canceled += c => events.Add($"canceled {c.ReadValue<float>()}");

        // This first frame yields both started and performed. The two further frames with D held
        // add no event, yet the value stays 1.
        rig.Frame(Key.D);
        Assert.True(act.WasPerformedThisFrame());
        rig.Frame(Key.D);
        rig.Frame(Key.D);
        Assert.False(act.WasPerformedThisFrame());
        Assert.Equal(1f, act.ReadValue<float>());
        // With no key down the axis falls to 0, which cancels the action, so the callback reads 0
        // and not the old 1. Pressing A next begins a new cycle at -1.
        rig.Frame();
        rig.Frame(Key.A);

        Assert.Equal(["started 1", "performed 1", "canceled 0", "started -1", "performed -1"], events);
        // A is still held in the last frame, so the phase stays at Performed.
        Assert.Equal(InputActionPhase.Performed, act.Phase);
    }

    /// <summary>
    /// Order matters: 0.5 scaled by 3 is 1.5 and then clamps to 1, but clamped first it stays 0.5
    /// and scales to 1.5. Normalize with zero=1 measures from that point: 2 gives (2-1)/(3-1) = 0.5
    /// and 0 gives (0-1)/(1+1) = -0.5. The deadzone drops 0.1 to 0 and rescales the rest with its
    /// sign kept: -0.6 gives -(0.6-0.2)/(1-0.2) = -0.5.
    /// </summary>
    [Theory]
    [InlineData("", 0.5f, 0.5f)]
    [InlineData("Invert", 0.5f, -0.5f)]
    [InlineData("Scale(factor=3)", 0.5f, 1.5f)]
    [InlineData("Scale(factor=3),Clamp(min=-1,max=1)", 0.5f, 1f)]
    [InlineData("Clamp(min=-1,max=1),Scale(factor=3)", 0.5f, 1.5f)]
    [InlineData("Normalize(min=-1,max=1)", 0f, 0.5f)]
    [InlineData("Normalize(min=-1,max=3,zero=1)", 2f, 0.5f)]
    [InlineData("Normalize(min=-1,max=3,zero=1)", 0f, -0.5f)]
    [InlineData("AxisDeadzone(min=0.2,max=1)", 0.1f, 0f)]
    [InlineData("AxisDeadzone(min=0.2,max=1)", -0.6f, -0.5f)]
    public void Processors_apply_in_the_order_written(string processors, float stickX, float expected)
    {
        using var rig = new InputTestRig();
        var act = rig.Map(OneAction("Value", processors, Plain("<OnScreenStick>/x")), "M").GetAction("Act");

        rig.Stick(new Vector2(stickX, 0f));

        Assert.Equal(expected, act.ReadValue<float>(), 5);
    }

    [Fact]
    public void An_unknown_processor_is_logged_and_the_known_ones_still_apply()
    {
        using var log = Log.Capture();
        using var rig = new InputTestRig();
        // The processors sit on the binding here, not on the action. Wobble is skipped and Scale
        // still doubles 0.25 to 0.5.
        var act = rig.Map(OneAction("Value", "", Plain("<OnScreenStick>/x", "Wobble(amount=3),Scale(factor=2)")), "M").GetAction("Act");

        rig.Stick(new Vector2(0.25f, 0f));

        Assert.True(log.Contains(LogLevel.Warning, "Input processor 'Wobble(amount=3)'"));
        Assert.Equal(0.5f, act.ReadValue<float>());
    }

    [Fact]
    public void Faulty_pieces_of_a_map_are_logged_and_left_out()
    {
        using var log = Log.Capture();
        // Five faults in four bindings: an unknown key, a parameter that is no number, an unknown
        // interaction, an action that does not exist and a part without a composite. The space
        // binding carries two of them and still has to work.
        var json = OneAction(
            "Button",
            "",
            Plain("<Keyboard>/notAKey"),
            Plain("<Keyboard>/space", "Clamp(min=abc,max=1)", "Hold(duration=1)"),
            """{ "path": "<Keyboard>/x", "action": "Missing" }""",
            """{ "name": "negative", "path": "<Keyboard>/q", "action": "Act", "isPartOfComposite": true }""");

        using var rig = new InputTestRig();
        var act = rig.Map(json, "M").GetAction("Act");
        // Space is the only key down, so the pressed state below can come only from the binding
        // with the bad clamp and interaction.
        rig.Frame(Key.Space);

        Assert.True(act.IsPressed());
        Assert.True(log.Contains(LogLevel.Warning, "'<Keyboard>/notAKey'"));
        Assert.True(log.Contains(LogLevel.Warning, "'min=abc'"));
        Assert.True(log.Contains(LogLevel.Warning, "Input interaction 'Hold(duration=1)'"));
        Assert.True(log.Contains(LogLevel.Warning, "'Missing'"));
        Assert.True(log.Contains(LogLevel.Warning, "follows no composite"));
    }

    [Fact]
    public void Text_that_is_not_json_gives_an_empty_set_and_a_missing_map_fails_by_name()
    {
        using var log = Log.Capture();
        // Broken text does not throw here: it logs an error and gives an asset without maps. The
        // failure surfaces only when a map is asked for, and its message names that map.
        var asset = InputActionAsset.FromJson("{ maps: [");

        Assert.Empty(asset.Maps);
        Assert.True(log.Contains(LogLevel.Error, "Input actions could not be read"));
        var missing = Assert.Throws<KeyNotFoundException>(() => asset.GetActionMap("VehicleInputs"));
        Assert.Contains("VehicleInputs", missing.Message);
    }

    [Fact]
    public void A_two_dimensional_stick_reads_as_a_vector_and_a_float_reads_its_length()
    {
        using var rig = new InputTestRig();
        var act = rig.Map(OneAction("Value", "", Plain("<OnScreenStick>/stick")), "M").GetAction("Act");

        // The components were picked for a length of 1: 0.36 + 0.64 = 1. Reading as float gives
        // that length, and a type with no conversion, such as Guid, throws.
        rig.Stick(new Vector2(0.6f, -0.8f));

        Assert.Equal(new Vector2(0.6f, -0.8f), act.ReadValue<Vector2>());
        Assert.Equal(1f, act.ReadValue<float>(), 5);
        Assert.Throws<InvalidOperationException>(() => act.ReadValue<Guid>());
    }

    [Fact]
    public void Key_and_mouse_helpers_see_the_frame_of_a_press_and_of_a_release()
    {
        using var rig = new InputTestRig();

        rig.Frame(Key.Space);
        Assert.True(rig.Input.WasKeyPressedThisFrame(Key.Space));
        rig.Frame(Key.Space);
        Assert.True(rig.Input.IsKeyDown(Key.Space));
        Assert.False(rig.Input.WasKeyPressedThisFrame(Key.Space));
        // A frame without keys clears the held set, so Space counts as released in exactly this
        // step.
        rig.Frame();
        Assert.True(rig.Input.WasKeyReleasedThisFrame(Key.Space));

        // The rig's Frame clears only the keys, so a mouse button stays down until the test
        // removes it.
        rig.Platform.Input.MouseButtonsDown.Add(MouseButton.Right);
        rig.Platform.Input.MousePosition = new Vector2(10, 20);
        rig.Frame();
        Assert.True(rig.Input.WasMouseButtonPressedThisFrame(MouseButton.Right));
        // The right button does not count as the pointer. The delta equals the whole new position
        // because the previous one counted as (0, 0).
        Assert.False(rig.Input.IsPointerDown);
        Assert.Equal(new Vector2(10, 20), rig.Input.MouseDelta);
    }
}
