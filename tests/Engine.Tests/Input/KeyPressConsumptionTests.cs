/*
 * Checks that taking a key press hides it from later queries in the same frame while the key still
 * reads as down, and that a fresh press in a later frame can be seen again.
 */
using Engine.Input;

namespace Engine.Tests.Input;

public sealed class KeyPressConsumptionTests
{
    [Fact]
    public void A_consumed_press_is_gone_for_the_rest_of_its_frame_only_and_a_key_not_pressed_cannot_be_taken()
    {
        using var rig = new InputTestRig();
        rig.Frame(Key.Escape);
        Assert.True(rig.Input.ConsumeKeyPress(Key.Escape));
        Assert.False(rig.Input.WasKeyPressedThisFrame(Key.Escape));
        Assert.False(rig.Input.ConsumeKeyPress(Key.Escape));
        Assert.True(rig.Input.IsKeyDown(Key.Escape));

        // Held on: no new press. Let go and pressed again: seen again.
        rig.Frame(Key.Escape);
        Assert.False(rig.Input.ConsumeKeyPress(Key.Escape));
        rig.Frame();
        rig.Frame(Key.Escape);
        Assert.True(rig.Input.WasKeyPressedThisFrame(Key.Escape));
        // Enter was never pressed, so there is nothing to take.
        Assert.False(rig.Input.ConsumeKeyPress(Key.Enter));
    }
}
