/*
 * Checks that the player controller passes the actions on to its vehicle only between Enable and
 * Disable. Each test sets keys, runs a frame so that the actions change, and then calls Tick by
 * hand, since the controller is not stepped by the world here. The vehicle's axes read
 * acceleration, vertical, steering, brake.
 */
using Engine.Core;
using Engine.Input;
using Halvrick.Inputs;
using Halvrick.Vehicles;

namespace Game.Tests.Vehicles.Input;

public sealed class PlayerVehicleControllerTests
{
    [Fact]
    public void While_active_each_frame_hands_the_actions_to_the_vehicle()
    {
        using var rig = new InputRig();
        var vehicle = Vehicle(rig.World);
        var player = new PlayerVehicleController(rig.Inputs.VehicleInputs) { Vehicle = vehicle };
        rig.Devices.KeysDown.UnionWith([Key.A, Key.W]);
        rig.Frame();

        // The keys are already held, but a controller that is not enabled hands nothing over.
        player.Tick();
        Assert.Equal((0f, 0f, 0f, 0f), vehicle.Axes);

        player.Enable();
        player.Tick();
        // Steering is negated to compare with 1, as A steers to -1.
        Assert.Equal((1f, -1f, 1f, 0f), (player.AccelerationAxis, player.VerticalPushAxis, -player.SteerAxis, player.BrakeAxis));

        // The default controls take the vertical axis from the throttle, not from the push.
        Assert.Equal((1f, 1f, -1f, 0f), vehicle.Axes);
    }

    [Fact]
    public void Disabling_sends_no_throttle_and_no_steering_once_and_then_nothing()
    {
        using var rig = new InputRig();
        var vehicle = Vehicle(rig.World);
        var player = new PlayerVehicleController(rig.Inputs.VehicleInputs) { Vehicle = vehicle };
        player.Enable();
        rig.Devices.KeysDown.UnionWith([Key.D, Key.W]);
        rig.Frame();
        player.Tick();

        player.Disable();

        // Without throttle the vertical axis becomes −1.
        Assert.Equal((0f, -1f, 0f, 0f), vehicle.Axes);
        // Sets a value of its own while D and W are still held. A tick that still drove the
        // vehicle would replace the 0.3.
        vehicle.UpdateInputs(0.3f, 0f, 0.3f, 0f);
        player.Tick();
        Assert.Equal(0.3f, vehicle.Axes.Acceleration);
        Assert.False(player.IsActive);
    }

    [Fact]
    public void Without_a_vehicle_the_actions_are_read_and_go_nowhere()
    {
        using var rig = new InputRig();
        var player = new PlayerVehicleController(rig.Inputs.VehicleInputs);
        player.Enable();
        rig.Devices.KeysDown.Add(Key.D);
        rig.Frame();

        player.Tick();
        // Has to work without a vehicle too, and leaves the steering at 0 although D is still
        // down.
        player.Disable();

        Assert.Equal(0f, player.SteerAxis);
    }

    private static VehicleController Vehicle(World world) => new GameObject("Vehicle", world: world).AddComponent<VehicleController>();
}
