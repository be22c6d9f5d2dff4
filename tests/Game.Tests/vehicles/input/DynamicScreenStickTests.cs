/*
 * Drives the on-screen stick with a simulated pointer and checks its value, its origin and what it
 * passes on to the virtual stick of the input system. The value is the finger's offset from the
 * origin divided by the movement range of 50, at most 1 in these tests. While the finger rests,
 * the elasticity lets that value shrink, so tests that need exact numbers read it early or turn
 * the elasticity off.
 */
using System.Numerics;
using Halvrick.Inputs;

namespace Game.Tests.Vehicles.Input;

/// <summary>The stick's area spans the screen's lower half; it sends its value to the stick the bindings read.</summary>
public sealed class DynamicScreenStickTests
{
    /// <summary>
    /// The centre of the stick area, in canvas pixels.
    /// </summary>
    private static readonly Vector2 Down = new(400f, 150f);

    [Fact]
    public void The_value_follows_the_finger_from_where_it_landed()
    {
        using var rig = new InputRig();
        var stick = Stick(rig);

        rig.Press(Down);
        // An offset of (25, -10) over a range of 50 gives (0.5, -0.2).
        rig.PointerTo(Down + new Vector2(25f, -10f));
        rig.Frame();

        Assert.Equal(new Vector2(0.5f, -0.2f), stick.Value);
        Assert.Equal(stick.Value, rig.Stick);

        // The actions see it at the next input update.
        rig.Frame();
        // Compared to one decimal, because the value of a resting finger may already have eased
        // back a little.
        Assert.Equal(0.5f, rig.Read().Steer, 1);
        Assert.Equal(-0.2f, rig.Read().Vertical, 1);
    }

    [Fact]
    public void Past_full_deflection_the_origin_is_dragged_along_and_turning_back_answers_at_once()
    {
        using var rig = new InputRig();
        // Without elasticity nothing eases back, so the dragged origin can be checked exactly.
        var stick = Stick(rig, elasticity: 0f);
        rig.Press(Down);
        var landed = stick.Origin;

        // 120 is 70 past the range of 50, so the origin moves 70 to the right.
        rig.PointerTo(Down + new Vector2(120f, 0f));
        rig.Frame();
        Assert.Equal(new Vector2(1f, 0f), stick.Value);
        Assert.Equal(landed.X + 70f, stick.Origin.X, 3);

        // From the dragged origin the offset is 95 - 70 = 25, half the range. From the landing
        // point it would still be past full deflection.
        rig.PointerTo(Down + new Vector2(95f, 0f));
        rig.Frame();
        Assert.Equal(0.5f, stick.Value.X, 3);
    }

    [Fact]
    public void A_finger_held_still_lets_the_value_ease_back_at_the_elasticity_per_second()
    {
        using var rig = new InputRig();
        var stick = Stick(rig);
        rig.Press(Down);
        rig.PointerTo(Down + new Vector2(50f, 0f));
        rig.Frame();
        var held = stick.Value.X;

        for (var i = 0; i < 60; i++)
        {
            rig.Frame();
        }

        // One second at an elasticity of 1: e⁻¹ of the deflection is left, give or take the steps.
        Assert.Equal(1f, held, 3);
        Assert.InRange(stick.Value.X, 0.35f, 0.39f);
    }

    [Fact]
    public void Lifting_the_finger_recentres_and_reset_y_restarts_only_the_vertical_value()
    {
        using var rig = new InputRig();
        var stick = Stick(rig);
        var rest = stick.RectTransform.AnchoredPosition;
        rig.Press(Down);
        // Gives about (0.4, 0.6) before the vertical value is reset.
        rig.PointerTo(Down + new Vector2(20f, 30f));
        rig.Frame();

        stick.ResetY();
        rig.Frame();
        Assert.Equal(0f, stick.Value.Y, 3);
        Assert.True(stick.Value.X > 0.3f, $"{stick.Value}");

        rig.Release();
        Assert.Equal(Vector2.Zero, stick.Value);
        Assert.Equal(Vector2.Zero, rig.Stick);
        Assert.Equal(rest, stick.RectTransform.AnchoredPosition);
        Assert.False(stick.IsHeld);
    }

    private static DynamicScreenStick Stick(InputRig rig, float elasticity = 1f)
    {
        var area = rig.Panel("Stick area", new Vector2(400f, 150f), new Vector2(800f, 300f));
        var stick = area.GameObject.AddComponent<DynamicScreenStick>();
        stick.Elasticity = elasticity;
        stick.MovementRange = 50f;
        // Runs one frame with the settings in place before a test touches the stick.
        rig.Frame();
        return stick;
    }
}
