/*
 * Checks the authored input map from both ends: the JSON text binding by binding, and the actions
 * that the wrapper built from it gives for keys, mouse, touch and stick. The behaviour tests set
 * raw device state on an InputRig, run a frame so that the input system takes it in, and then read
 * the actions or what a callback receiver heard. Device state stays as set until a test clears it,
 * so letting go takes a change and another frame.
 */
using System.Numerics;
using Engine.Input;
using Halvrick;
using Newtonsoft.Json.Linq;

namespace Game.Tests.Vehicles.Input;

public sealed class InputMapTests
{
    /// <summary>
    /// Each row is a control, then the steering, vertical push and acceleration it should give. Up
    /// on the stick and S both push the vertical value to 1, while down and W push it negative. The
    /// stick leaves the acceleration at 0, and opposite keys held together cancel out.
    /// </summary>
    public static TheoryData<string, float, float, float> Controls => new()
    {
        { "A", -1f, 0f, 0f },
        { "D", 1f, 0f, 0f },
        { "W", 0f, -1f, 1f }, // accelerates and pushes down at once
        { "S", 0f, 1f, 0f },
        { "A+D", 0f, 0f, 0f },
        { "mouse", 0f, 0f, 1f },
        { "touch", 0f, 0f, 1f },
        { "stick left", -1f, 0f, 0f },
        { "stick half right", 0.5f, 0f, 0f },
        { "stick up", 0f, 1f, 0f },
        { "stick a little down", 0f, -0.6f, 0f },
        { "stick up right", 0.7f, 0.7f, 0f },
    };

    [Theory]
    [MemberData(nameof(Controls))]
    public void Keys_presses_and_the_stick_drive_the_three_actions(string control, float steer, float vertical, float acceleration)
    {
        // A new rig for each row, so no key or stick value carries over from the row before.
        using var rig = new InputRig();
        switch (control)
        {
            case "mouse":
                rig.Devices.MouseButtonsDown.Add(MouseButton.Left);
                break;
            case "touch":
                rig.Devices.Touches.Add(new TouchPoint(1, new Vector2(100f, 100f)));
                break;
            case "stick left":
                rig.Stick = new Vector2(-1f, 0f);
                break;
            case "stick half right":
                rig.Stick = new Vector2(0.5f, 0f);
                break;
            case "stick up":
                rig.Stick = new Vector2(0f, 1f);
                break;
            case "stick a little down":
                rig.Stick = new Vector2(0f, -0.6f);
                break;
            case "stick up right":
                rig.Stick = new Vector2(0.7f, 0.7f);
                break;
            default:
                // Key rows are spelled as Key names joined by a plus: "A+D" holds Key.A and Key.D.
                // A name that is neither a case above nor a key makes Enum.Parse throw, so a
                // misspelt row fails instead of testing nothing.
                foreach (var key in control.Split('+'))
                {
                    rig.Devices.KeysDown.Add(Enum.Parse<Key>(key));
                }

                break;
        }

        // The actions change only when the world steps, so reading them before this frame would
        // miss the control.
        rig.Frame();

        var (s, v, a) = rig.Read();
        Assert.Equal(steer, s, 4);
        Assert.Equal(vertical, v, 4);
        Assert.Equal(acceleration, a, 4);
    }

    [Fact]
    public void Letting_go_returns_every_action_to_zero()
    {
        using var rig = new InputRig();
        // D and W together move all three actions away from zero: steering to 1, vertical push to
        // -1 and acceleration to 1.
        rig.Devices.KeysDown.UnionWith([Key.D, Key.W]);
        rig.Frame();
        rig.Devices.KeysDown.Clear();
        rig.Stick = Vector2.Zero;
        rig.Frame();

        Assert.Equal((0f, 0f, 0f), rig.Read());
    }

    [Fact]
    public void The_authored_map_has_the_three_actions_and_sixteen_bindings_in_their_order()
    {
        // Read from the test's output folder, so the content has to be copied there by the build.
        // Parsing the text directly shows what was authored, apart from how the wrapper reads it.
        var json = JObject.Parse(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "content", "input", "PlayerInputs.json")));
        Assert.Equal("PlayerInputs", (string?)json["name"]);
        Assert.Empty((JArray)json["controlSchemes"]!);
        var map = Assert.Single((JArray)json["maps"]!);
        Assert.Equal("VehicleInputs", (string?)map["name"]);
        // PassThrough and Button are compared along with the names, since the type decides how an
        // action reports its input.
        Assert.Equal(
            [("Steering", "PassThrough", ""), ("VerticalPush", "PassThrough", ""), ("Acceleration", "Button", "Button")],
            map["actions"]!.Select(a => ((string)a["name"]!, (string)a["type"]!, (string)a["expectedControlType"]!)));

        // One text for each binding: name, path, interactions, processors, action and kind, split
        // by bars, with nothing between bars where a field is empty. Kind is C for a composite, P
        // for a part of one and empty for a plain binding. The parts stand right after their
        // composite, so the order is part of what is checked.
        string[] expected =
        [
            "keyboard|1DAxis|Press|Clamp(min=-2,max=2)|Steering|C", "Negative|<Keyboard>/a|||Steering|P", "Positive|<Keyboard>/d|||Steering|P",
            "joystick|1DAxis|||Steering|C", "negative|<Joystick>/stick/left|||Steering|P", "positive|<Joystick>/stick/right|||Steering|P",
            "touch|1DAxis|||Acceleration|C", "positive|<Keyboard>/w|||Acceleration|P",
            "|<Touchscreen>/Press|||Acceleration|", "|<Mouse>/press|||Acceleration|",
            "keyboard|1DAxis|Press|Clamp(min=-2,max=2)|VerticalPush|C", "Negative|<Keyboard>/w|||VerticalPush|P", "Positive|<Keyboard>/s|||VerticalPush|P",
            "joystick|1DAxis|||VerticalPush|C", "negative|<Joystick>/stick/down|||VerticalPush|P", "positive|<Joystick>/stick/up|||VerticalPush|P",
        ];
        var bindings = map["bindings"]!.ToList();
        // Checked before the loop, which runs over the expected list and would not notice extra
        // bindings at the end.
        Assert.Equal(expected.Length, bindings.Count);
        for (var i = 0; i < expected.Length; i++)
        {
            var b = bindings[i];
            var kind = (bool)b["isComposite"]! ? "C" : (bool)b["isPartOfComposite"]! ? "P" : string.Empty;
            Assert.Equal(expected[i], $"{b["name"]}|{b["path"]}|{b["interactions"]}|{b["processors"]}|{b["action"]}|{kind}");
            Assert.Equal(string.Empty, (string?)b["groups"]);
        }

        // Every map, action and binding has its own id.
        var ids = new[] { map["id"]! }.Concat(map["actions"]!.Select(a => a["id"]!)).Concat(bindings.Select(b => b["id"]!)).Select(t => (string)t!).ToList();
        Assert.All(ids, id => Assert.True(Guid.TryParse(id, out _), id));
        Assert.Equal(ids.Count, ids.Distinct().Count());
    }

    [Fact]
    public void The_wrapper_finds_the_actions_and_bindings_of_its_set()
    {
        using var rig = new InputRig();

        // Two composites are named keyboard, one for steering and one for the vertical push, so
        // the action is needed to tell them apart. The result is an index into the bindings of the
        // action handed back, which is how it is used below.
        var index = rig.Inputs.FindBinding(new InputBinding { Name = "keyboard", Action = "VerticalPush" }, out var action);

        Assert.Same(rig.Inputs.VehicleInputs.VerticalPush, action);
        Assert.Equal("Clamp(min=-2,max=2)", action!.Bindings[index].Processors);
        // No binding has this path, and the search answers -1 instead of throwing.
        Assert.Equal(-1, rig.Inputs.FindBinding(new InputBinding { Path = "<Gamepad>/buttonSouth" }, out _));
        Assert.Same(rig.Inputs.VehicleInputs.Steering, rig.Inputs.FindAction("VehicleInputs/Steering"));
        Assert.True(rig.Inputs.Contains(rig.Inputs.VehicleInputs.Acceleration));
        // Enumerating the wrapper gives the actions in the order of the map.
        Assert.Equal(["Steering", "VerticalPush", "Acceleration"], rig.Inputs.Select(a => a.Name));
        Assert.Equal(16, rig.Inputs.Bindings.Count());
        // The rig enabled the whole set, and the map reports it.
        Assert.True(rig.Inputs.VehicleInputs.Enabled);
    }

    /// <summary>
    /// The texts fail at different depths: one has no map, one has the map but lacks VerticalPush,
    /// and one is not JSON at all.
    /// </summary>
    [Theory]
    [InlineData("""{ "name": "PlayerInputs", "maps": [], "controlSchemes": [] }""")]
    [InlineData("""{ "maps": [ { "name": "VehicleInputs", "actions": [ { "name": "Steering", "type": "PassThrough" }, { "name": "Acceleration", "type": "Button" } ] } ] }""")]
    [InlineData("not json")]
    public void A_text_without_the_map_or_one_of_its_actions_fails_to_build(string json)
    {
        // Holds the log captured while the constructor fails, until the test ends.
        using var log = Engine.Core.Log.Capture();
        // The kind of failure differs between the texts, so any exception will do.
        Assert.ThrowsAny<Exception>(() => new PlayerInputs(json));
    }

    [Fact]
    public void A_callback_receiver_hears_starts_performs_and_cancels_until_it_is_replaced()
    {
        using var rig = new InputRig();
        var first = new Receiver();
        var second = new Receiver();
        rig.Inputs.VehicleInputs.SetCallbacks(first);

        // W is bound to both acceleration and vertical push, so one key makes two actions call the
        // receiver. The first frame starts and performs them, and the frame after the release
        // cancels them.
        rig.Devices.KeysDown.Add(Key.W);
        rig.Frame();
        rig.Devices.KeysDown.Clear();
        rig.Frame();
        // Takes the place of the first receiver. D is pressed only after this, so any steering in
        // the first one's list would mean it was still being called.
        rig.Inputs.VehicleInputs.SetCallbacks(second);
        rig.Devices.KeysDown.Add(Key.D);
        rig.Frame();

        Assert.Contains("Acceleration:Started", first.Heard);
        Assert.Contains("Acceleration:Performed", first.Heard);
        Assert.Contains("Acceleration:Canceled", first.Heard);
        Assert.Contains("VerticalPush:Started", first.Heard);
        Assert.DoesNotContain(first.Heard, h => h.StartsWith("Steering", StringComparison.Ordinal));
        Assert.Contains("Steering:Performed", second.Heard);
        // D drives steering alone, and the acceleration phases were over before this receiver was
        // set.
        Assert.DoesNotContain(second.Heard, h => h.StartsWith("Acceleration", StringComparison.Ordinal));
    }

    /// <summary>
    /// Writes each call down as the action's name and its phase, such as "Steering:Performed", so
    /// tests can look for single entries.
    /// </summary>
    private sealed class Receiver : PlayerInputs.IVehicleInputsActions
    {
        public List<string> Heard { get; } = [];

        public void OnSteering(InputCallbackContext context) => Heard.Add($"Steering:{context.Phase}");

        public void OnVerticalPush(InputCallbackContext context) => Heard.Add($"VerticalPush:{context.Phase}");

        public void OnAcceleration(InputCallbackContext context) => Heard.Add($"Acceleration:{context.Phase}");
    }
}
