using System.Numerics;
using Engine.Core;
using Engine.Mathematics;
using Engine.Splines;

namespace Game.Tests.Vehicles.Driving;

/// <summary>
/// The pull towards the track on the ground. The rig's track runs straight along world z, 10 wide; its
/// heading pull per step is a share (x + 1) / 2 × 0.2 of the way to the track's direction, where x is
/// the signed share of the half width, and its position pull takes a fifth of the way back past the edge.
/// </summary>
public sealed class SplinePullTests
{
    [Theory]
    [InlineData(0f, 25.92f)] // share 0.4 reads 0.7 of the curve: 14 % of the way
    [InlineData(1f, 25.92f)] // steering away from the line pulls the same
    [InlineData(-1f, 28.27f)] // steering back reads the curve at −0.4: 6 % of the way
    public void Inside_the_half_width_only_the_heading_is_pulled(float steer, float expectedYaw)
    {
        using var rig = new DrivingRig(at: new Vector3(2f, 0f, 0f), rotation: MathX.Euler(0f, 30f, 0f), track: Straight(width: 10f));
        rig.Controller.UpdateInputs(1f, 0f, steer, 0f);

        rig.Step();

        Assert.Equal(expectedYaw, Yaw(rig.Transform), 1);
        Assert.DoesNotContain(rig.Body.Calls, c => c.Kind == "Position");
        Assert.Equal(new Vector3(2f, 0f, 0f), rig.Transform.Position);
    }

    [Fact]
    public void Beyond_the_half_width_the_position_is_pulled_back_too()
    {
        using var rig = new DrivingRig(at: new Vector3(8f, 0f, 0f), track: Straight(width: 10f));
        rig.Controller.UpdateInputs(1f, 0f, 0f, 0f);

        rig.Step();

        // Three past the edge, a fifth of it per step.
        Assert.Equal(new Vector3(7.4f, 0f, 0f), rig.Transform.Position, new Vector3Comparer(1e-3f));
        Assert.Equal(0f, Yaw(rig.Transform), 3);
    }

    [Fact]
    public void The_pull_comes_last_in_the_step_and_only_on_the_ground()
    {
        using var onGround = new DrivingRig(at: new Vector3(8f, 0f, 0f), track: Straight(width: 10f));
        onGround.Step();
        Assert.Equal(["Rotation", "Position"], onGround.Body.Calls.TakeLast(2).Select(c => c.Kind));

        using var inAir = new DrivingRig(grounded: false, at: new Vector3(8f, 0f, 0f), track: Straight(width: 10f));
        inAir.Step();
        Assert.DoesNotContain(inAir.Body.Calls, c => c.Kind is "Rotation" or "Position");
    }

    [Fact]
    public void A_track_of_no_width_pulls_fully_from_anywhere_off_its_line()
    {
        using var rig = new DrivingRig(at: new Vector3(2f, 0f, 0f), rotation: MathX.Euler(0f, 30f, 0f), track: Straight(width: 0f));

        rig.Step();

        // The whole curve (1 × 0.2 of the way) and a fifth of the distance, instead of a division by zero.
        var p = rig.Transform.Position;
        Assert.True(float.IsFinite(p.X) && float.IsFinite(Yaw(rig.Transform)), $"the vehicle went to {p}");
        Assert.Equal(1.6f, p.X, 4);
        Assert.Equal(MathX.Rad2Deg * MathF.Atan2(0.4f, 0.866f + (0.134f * 0.2f)), Yaw(rig.Transform), 1);
    }

    public static TheoryData<string> Skips => ["frozen", "no spline", "no usable spline", "past the end"];

    [Theory]
    [MemberData(nameof(Skips))]
    public void No_pull_when_frozen_without_a_track_or_at_its_end(string why)
    {
        var track = why switch
        {
            "no spline" => null,
            "no usable spline" => new TrackSpline([new SplineControlPoint(Vector3.Zero)]),
            _ => Straight(width: 10f),
        };
        var at = why == "past the end" ? new Vector3(8f, 0f, 70f) : new Vector3(8f, 0f, 0f);
        using var rig = new DrivingRig(at: at, rotation: MathX.Euler(0f, 30f, 0f), track: track);
        if (why == "frozen")
        {
            rig.Controller.FreezePhysics(true);
        }

        rig.Step();

        Assert.DoesNotContain(rig.Body.Calls, c => c.Kind is "Rotation" or "Position");
    }

    private static TrackSpline Straight(float width) =>
        new([new SplineControlPoint(new Vector3(0f, 0f, -50f), width), new SplineControlPoint(new Vector3(0f, 0f, 50f), width)]);

    private static float Yaw(Transform t) => MathX.Rad2Deg * MathF.Atan2(t.Forward.X, t.Forward.Z);
}
