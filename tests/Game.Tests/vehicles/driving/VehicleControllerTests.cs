using System.Numerics;
using Engine.Core;
using Halvrick.Physics;

namespace Game.Tests.Vehicles.Driving;

public sealed class VehicleControllerTests
{
    [Theory]
    [InlineData(false, 2f, 0.3f, -3f, 1f, 1f, -1f)] // the vertical axis follows the throttle: full gives +1
    [InlineData(false, 0f, 0.3f, 0f, 0f, -1f, 0f)] // no throttle gives −1, a climb
    [InlineData(false, -1f, 0.3f, 0f, -1f, -1f, 0f)] // reversing counts as no throttle for it
    [InlineData(true, 0.5f, -4f, 0.25f, 0.5f, -1f, 0.25f)] // its own input, clamped
    public void Inputs_are_clamped_and_the_vertical_axis_follows_the_throttle_by_default(
        bool experimental, float throttle, float vertical, float steer, float expectedThrottle, float expectedVertical, float expectedSteer)
    {
        using var rig = new DrivingRig();
        rig.Controller.UseExperimetalControls = experimental;

        rig.Controller.UpdateInputs(throttle, vertical, steer, 7f);

        // The fourth input is 7 in each case and is clamped to 1. In the first three cases the
        // vertical input of 0.3 must leave no trace, since the axis is taken from the throttle.
        Assert.Equal((expectedThrottle, expectedVertical, expectedSteer, 1f), rig.Controller.Axes);
    }

    [Fact]
    public void A_flight_starts_once_at_the_first_airborne_step_and_outlives_a_landing()
    {
        using var rig = new DrivingRig();
        var started = 0;
        rig.Controller.FlyingStarted += () => started++;

        // Armed on the ground: nothing until the wheels leave it.
        rig.Controller.SetFlyingModeEnabled(true);
        rig.Step();
        Assert.False(rig.Controller.IsFlying);

        Lift(rig, 5f);
        rig.Step();
        Assert.True(rig.Controller.IsFlying);
        Assert.Equal(1, started);

        // Landing keeps the flight; the next take-off flies on without a new start.
        Lift(rig, 0f);
        rig.Step();
        Assert.True(rig.Controller.IsGrounded);
        Assert.True(rig.Controller.IsFlying);
        // Landing resets the time in the air although the flight itself goes on.
        Assert.Equal(0f, rig.Controller.InAirTime);
        Lift(rig, 5f);
        // Cleared so that the torque found below can only come from the second take-off, which
        // shows that flight control is running again without a new start event.
        rig.Body.Calls.Clear();
        rig.Step();
        Assert.Equal(1, started);
        Assert.Contains(rig.Body.Calls, c => c.Kind == "Torque");

        rig.Controller.SetFlyingModeEnabled(false);
        Assert.False(rig.Controller.IsFlying);
        // The vehicle is still 5 up, so this airborne step would raise the event again if
        // disarming had not worked.
        rig.Step();
        Assert.Equal(1, started);
    }

    [Fact]
    public void A_failing_flight_listener_is_logged_and_the_others_still_hear_of_the_flight()
    {
        using var rig = new DrivingRig(grounded: false);
        var heard = false;
        rig.Controller.FlyingStarted += () => throw new InvalidOperationException("camera gone");
        // Added after the failing listener on purpose: a plain invocation of the event would stop
        // at the exception and never reach this one.
        rig.Controller.FlyingStarted += () => heard = true;
        rig.Controller.SetFlyingModeEnabled(true);
        using var log = Log.Capture();

        rig.Step();

        Assert.True(heard);
        Assert.True(rig.Controller.IsFlying);
        Assert.Contains(log.Entries, e => e.Exception?.Message == "camera gone");
    }

    [Fact]
    public void Air_control_ends_after_its_time_while_the_heading_correction_goes_on()
    {
        using var rig = new DrivingRig(grounded: false, config: DrivingRig.Config(airControlTime: 0.05f));
        rig.StartFlight();
        rig.Body.Moving(new Vector3(0f, 0f, 20f));
        rig.Controller.UpdateInputs(1f, 0f, 1f, 0f);

        var forcesPerStep = new List<int>();
        for (var i = 0; i < 4; i++)
        {
            // Cleared before each step, so the counts below are per step and not running totals.
            rig.Body.Calls.Clear();
            rig.Step();
            forcesPerStep.Add(rig.Body.Calls.Count(c => c.Kind == "Force"));
            // Both torques must be there in all four steps, also after the force has ended.
            Assert.Equal(2, rig.Body.Calls.Count(c => c.Kind == "Torque"));
        }

        // In the air 0.02 s at the first of these steps: 0.02 and 0.04 are within 0.05, 0.06 is not.
        Assert.Equal([1, 1, 0, 0], forcesPerStep);
    }

    [Fact]
    public void Stop_leaves_the_vehicle_at_rest_unarmed_with_its_wheels_back_in_place()
    {
        using var world = new World();
        var template = new CodeTemplate("Truck", root =>
        {
            root.AddComponent<Engine.Physics.Rigidbody>().UseGravity = false;
            var wheel = new GameObject("Wheel", root.Transform, world);
            wheel.Transform.LocalPosition = new Vector3(1f, -0.5f, 1f);
            wheel.AddComponent<WheelJointHelper>();
            root.AddComponent<Halvrick.Vehicles.VehicleController>().SetMoveConfig(DrivingRig.Config());
        });
        var truck = template.Instantiate(null, null, world);
        var controller = truck.GetComponent<Halvrick.Vehicles.VehicleController>()!;
        var wheelTransform = truck.Transform.Find("Wheel")!;
        controller.Rigidbody!.LinearVelocity = new Vector3(0f, 0f, 12f);
        // Speed follows the body at once; no step has run since the velocity was set.
        Assert.Equal(12f, controller.Speed);
        controller.UpdateInputs(1f, 0f, 1f, 1f);
        controller.SetFlyingModeEnabled(true);
        // Moved down by 0.4, which is still within the wheel's travel. No step runs before the
        // check either, so only Stop can account for its return to −0.5.
        wheelTransform.LocalPosition = new Vector3(1f, -0.9f, 1f);

        controller.Stop();

        // Vertical rests at −1, not 0, because by default it follows the throttle and no throttle
        // gives −1.
        Assert.Equal((0f, -1f, 0f, 0f), controller.Axes);
        Assert.Equal(Vector3.Zero, controller.Rigidbody.LinearVelocity);
        Assert.False(controller.IsFlyingEnabled);
        Assert.False(controller.IsFlying);
        Assert.Equal(new Vector3(1f, -0.5f, 1f), wheelTransform.LocalPosition);
    }

    /// <summary>
    /// Only moves the transform: in this rig height 0 is on the ground and 5 is in the air, and the
    /// controller notices at its next step.
    /// </summary>
    private static void Lift(DrivingRig rig, float height) => rig.Transform.Position = new Vector3(0f, height, 0f);
}
