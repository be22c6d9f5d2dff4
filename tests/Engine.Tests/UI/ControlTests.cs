/*
 * Drives sliders, toggles, scroll lists, dropdowns and input fields through simulated input and
 * checks the state they end in. A test builds its control inside a UiFixture, sends pointer, wheel
 * or key input through it, and reads values and recorded events afterwards. Input written straight
 * to the headless platform stays in force until the test clears it, so those tests set it, step
 * the world, and reset it. Positions are window coordinates with y pointing up.
 */
using System.Numerics;
using Engine.Input;
using Engine.Mathematics;
using Engine.UI;

namespace Engine.Tests.UI;

public sealed class ControlTests
{
    [Fact]
    public void Dragging_a_slider_follows_the_pointer_within_its_range()
    {
        using var ui = new UiFixture();
        var background = ui.Panel("Slider", new Vector2(400f, 300f), new Vector2(200f, 20f));
        var slider = background.GameObject.AddComponent<Slider>();
        var fillArea = RectTransform.Create("Fill Area", background.Transform);
        fillArea.Stretch();
        var fill = RectTransform.Create("Fill", fillArea.Transform);
        fill.GameObject.AddComponent<Image>();
        // With no size of its own the fill is exactly as large as its anchors span, so the slider
        // can size it through the anchors alone.
        fill.SizeDelta = Vector2.Zero;
        slider.FillRect = fill;
        slider.MinValue = 0f;
        slider.MaxValue = 10f;
        var changes = new List<float>();
        slider.OnValueChanged.AddListener(changes.Add);

        // The slider spans x 300 to 500, so 350 is a quarter of the way: 0.25 * 10 = 2.5, and the
        // fill is 50 wide.
        ui.Drag(new Vector2(300f, 300f), new Vector2(350f, 300f));
        Assert.Equal(2.5f, slider.Value, 3);
        RectTransformTests.AssertRect(new Rect(300f, 290f, 50f, 20f), fill.WorldRect);

        // Dragging past the end clamps; whole numbers round.
        slider.WholeNumbers = true;
        ui.Drag(new Vector2(350f, 300f), new Vector2(900f, 300f));
        Assert.Equal(10f, slider.Value);
        // 383 lies 83/200 along the range, which is 4.15 and rounds to 4.
        ui.Drag(new Vector2(380f, 300f), new Vector2(383f, 300f));
        Assert.Equal(4f, slider.Value);
        Assert.All(changes, v => Assert.InRange(v, 0f, 10f));

        // The value changes to 7 but the listener hears nothing, so the last recorded change is
        // still 4.
        slider.SetValueWithoutNotify(7f);
        Assert.Equal(4f, changes[^1]);
        // NaN can't be ordered against the range, so clamping alone would not catch it; it has to
        // end as 0, the minimum here.
        slider.Value = float.NaN;
        Assert.Equal(0f, slider.Value);
    }

    [Fact]
    public void Toggles_flip_on_click_and_a_group_keeps_one_on()
    {
        using var ui = new UiFixture();
        var group = ui.Root.GameObject.AddComponent<ToggleGroup>();
        var a = MakeToggle(ui, new Vector2(300f, 300f), group);
        var b = MakeToggle(ui, new Vector2(500f, 300f), group);
        var seen = new List<bool>();
        a.OnValueChanged.AddListener(seen.Add);

        ui.Click(new Vector2(300f, 300f));
        Assert.True(a.IsOn);
        Assert.True(a.Graphic!.Enabled);

        // Switching b on makes the group switch a off, which also hides a's check mark.
        ui.Click(new Vector2(500f, 300f));
        Assert.True(b.IsOn);
        Assert.False(a.IsOn);
        Assert.False(a.Graphic!.Enabled);

        // The only one on cannot be switched off while the group forbids it.
        ui.Click(new Vector2(500f, 300f));
        Assert.True(b.IsOn);
        // Only a is recorded: its own click, then the group switching it off. The refused click on
        // b adds nothing.
        Assert.Equal([true, false], seen);

        group.AllowSwitchOff = true;
        ui.Click(new Vector2(500f, 300f));
        Assert.False(b.IsOn);
    }

    [Fact]
    public void A_scroll_list_moves_with_drags_and_the_wheel_but_never_past_its_ends()
    {
        using var ui = new UiFixture();
        var view = ui.Panel("List", new Vector2(400f, 300f), new Vector2(200f, 200f));
        view.GameObject.AddComponent<RectMask2D>();
        var scroll = view.GameObject.AddComponent<ScrollRect>();
        scroll.Horizontal = false;
        // Without inertia the content stops where the drag ends, so exact positions can be
        // checked.
        scroll.Inertia = false;
        var content = RectTransform.Create("Content", view.Transform);
        // Anchored to the view's top edge with its pivot at its own top, the content has y 0 when
        // scrolled to the top and y 600 - 200 = 400 at the bottom.
        content.SetPlacement(new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(0f, 600f));
        content.GameObject.AddComponent<Image>().Color = ColorF.Gray;
        scroll.Content = content;
        ui.World.Step(0.016f);
        // The normalized position runs the other way from the content's y: 1 is the top and 0 the
        // bottom.
        Assert.Equal(1f, scroll.VerticalNormalizedPosition, 3);

        // Up by 150: the list shows rows further down.
        ui.Drag(new Vector2(400f, 250f), new Vector2(400f, 400f));
        Assert.Equal(150f, content.AnchoredPosition.Y, 2);

        // Far up clamps at the bottom end (content 600 in a view of 200).
        ui.Drag(new Vector2(400f, 210f), new Vector2(400f, 390f), steps: 10);
        // Two drags of 180 on top of the first 150 ask for 510, well past the limit of 400.
        ui.Drag(new Vector2(400f, 210f), new Vector2(400f, 390f), steps: 10);
        Assert.Equal(400f, content.AnchoredPosition.Y, 2);
        Assert.Equal(0f, scroll.VerticalNormalizedPosition, 3);

        // The wheel scrolls back up and clamps at the top.
        ui.MoveTo(new Vector2(400f, 300f));
        ui.Platform.Input.MouseWheel = 1f;
        ui.World.Step(0.016f);
        Assert.Equal(400f - scroll.ScrollSensitivity, content.AnchoredPosition.Y, 2);
        // The wheel value is still set, so each further step scrolls again until the top stops it.
        for (var i = 0; i < 20; i++)
        {
            ui.World.Step(0.016f);
        }

        // Reset before the next drag, whose steps would otherwise scroll as well.
        ui.Platform.Input.MouseWheel = 0f;
        Assert.Equal(0f, content.AnchoredPosition.Y, 2);

        // Content smaller than the view stays pinned at the top whatever the drag.
        content.SizeDelta = new Vector2(0f, 100f);
        ui.Drag(new Vector2(400f, 250f), new Vector2(400f, 350f));
        Assert.Equal(0f, content.AnchoredPosition.Y, 2);
    }

    [Fact]
    public void A_button_inside_a_scroll_list_does_not_click_when_the_press_becomes_a_drag()
    {
        using var ui = new UiFixture();
        var view = ui.Panel("List", new Vector2(400f, 300f), new Vector2(200f, 200f));
        var scroll = view.GameObject.AddComponent<ScrollRect>();
        var content = RectTransform.Create("Content", view.Transform);
        content.SetPlacement(new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(0f, 600f));
        scroll.Content = content;
        var clicks = 0;
        // As tall as the content, the row still lies under (400, 300) after the list has moved, so
        // the later click can reach it.
        UiBuilder.Button(content.Transform, "Row", "Row", new Vector2(0f, 0f), new Vector2(180f, 600f), () => clicks++);

        ui.Drag(new Vector2(400f, 250f), new Vector2(400f, 350f));
        Assert.Equal(0, clicks);
        // Inertia keeps its default here, so the check asks only that the list clearly moved, not
        // for an exact distance.
        Assert.True(content.AnchoredPosition.Y > 50f);

        // A press without movement still counts as a click, so the earlier drag must not leave the
        // button blocked.
        ui.Click(new Vector2(400f, 300f));
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void A_dropdown_opens_a_list_and_picking_an_entry_sets_its_value()
    {
        using var ui = new UiFixture();
        var box = ui.Panel("Language", new Vector2(400f, 400f), new Vector2(200f, 40f));
        var dropdown = box.GameObject.AddComponent<Dropdown>();
        dropdown.CaptionText = UiBuilder.Label(box.Transform, string.Empty, 20f, ColorF.Black);
        dropdown.AddOptions(["English", "Russian", "German"]);
        var picked = new List<int>();
        dropdown.OnValueChanged.AddListener(picked.Add);
        // The caption shows the first option as soon as options are added, before any step or
        // click.
        Assert.Equal("English", dropdown.CaptionText.Value);

        ui.Click(new Vector2(400f, 400f));
        Assert.True(dropdown.IsExpanded);

        // The list opens below: entries of 36 from the box's lower edge at 380.
        ui.Click(new Vector2(400f, 380f - (36f * 1.5f)));
        // One and a half entries below the edge is y 326, the middle of the second entry, hence
        // index 1.
        Assert.False(dropdown.IsExpanded);
        Assert.Equal(1, dropdown.Value);
        Assert.Equal("Russian", dropdown.CaptionText.Value);
        Assert.Equal([1], picked);

        // A click outside closes the list and changes nothing.
        ui.Click(new Vector2(400f, 400f));
        ui.Click(new Vector2(50f, 50f));
        Assert.False(dropdown.IsExpanded);
        Assert.Equal(1, dropdown.Value);
    }

    [Fact]
    public void An_input_field_takes_typed_characters_while_focused()
    {
        using var ui = new UiFixture();
        var box = ui.Panel("Amount", new Vector2(400f, 300f), new Vector2(200f, 40f));
        var field = box.GameObject.AddComponent<InputField>();
        field.TextComponent = UiBuilder.Label(box.Transform, string.Empty, 20f, ColorF.Black);
        field.ContentType = InputContentType.IntegerNumber;
        field.CharacterLimit = 4;
        var ended = new List<string>();
        field.OnEndEdit.AddListener(ended.Add);

        // Typed before the field has focus, so these characters must be dropped rather than kept
        // for later.
        Type(ui, "12");
        Assert.Equal(string.Empty, field.Text);

        ui.Click(new Vector2(400f, 300f));
        Assert.True(field.IsFocused);
        Type(ui, "-1a2<b>3456");
        // Letters and angle brackets are refused and the minus sign counts towards the limit of 4,
        // so "-123" is full and 4, 5 and 6 are dropped.
        Assert.Equal("-123", field.Text);
        // Only the start is compared, so whatever the field may show after the text doesn't
        // matter.
        Assert.StartsWith("-123", field.TextComponent.Value);
        Assert.False(field.TextComponent.RichText);

        // The key is down for one step and up in the next, which deletes a single character.
        ui.Platform.Input.KeysDown.Add(Key.Backspace);
        ui.World.Step(0.016f);
        ui.Platform.Input.KeysDown.Clear();
        ui.World.Step(0.016f);
        Assert.Equal("-12", field.Text);

        // Clicking elsewhere takes the focus away, and that ends the edit once with the final
        // text.
        ui.Click(new Vector2(50f, 50f));
        Assert.False(field.IsFocused);
        Assert.Equal(["-12"], ended);
    }

    /// <summary>
    /// Offers the characters for exactly one step. The list is cleared before the second step,
    /// since text left in it would be typed again.
    /// </summary>
    private static void Type(UiFixture ui, string text)
    {
        ui.Platform.Input.TypedCharacters.AddRange(text);
        ui.World.Step(0.016f);
        ui.Platform.Input.TypedCharacters.Clear();
        ui.World.Step(0.016f);
    }

    /// <summary>
    /// Builds a box with a smaller check mark inside and joins it to the group. The check mark is
    /// no raycast target, so a click on the centre lands on the box that carries the toggle.
    /// </summary>
    private static Toggle MakeToggle(UiFixture ui, Vector2 at, ToggleGroup group)
    {
        var box = ui.Panel("Toggle", at, new Vector2(40f, 40f));
        var toggle = box.GameObject.AddComponent<Toggle>();
        var check = ui.Panel("Check", Vector2.Zero, new Vector2(20f, 20f), box.Transform);
        check.RaycastTarget = false;
        toggle.Graphic = check;
        toggle.Group = group;
        return toggle;
    }
}
