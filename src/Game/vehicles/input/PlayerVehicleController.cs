using Engine.Di;

namespace Halvrick.Inputs;

/// <summary>
/// The player's hands on the vehicle: each frame, while the level lets the player drive, reads the
/// vehicle actions and passes them on. It never brakes; letting go of the throttle is the brake.
/// </summary>
public sealed class PlayerVehicleController(PlayerInputs.VehicleInputsActions vehicleInputs) : BaseVehicleController, ITickable
{
    private bool _isActive;

    public bool IsActive => _isActive;

    public void Tick()
    {
        if (!_isActive)
        {
            return;
        }

        UpdateInternal();
        PushAxes();
    }

    public override void Enable() => _isActive = true;

    /// <summary>Stops reading and sends the vehicle zero throttle and steering once.</summary>
    public override void Disable()
    {
        _isActive = false;
        SteerAxis = 0f;
        AccelerationAxis = 0f;
        VerticalPushAxis = 0f;
        UpdateInternal();
        PushAxes();
    }

    protected override void UpdateInternal()
    {
        if (!_isActive)
        {
            return;
        }

        // The composites clamp to ±2; the driving model clamps again to ±1.
        SteerAxis = vehicleInputs.Steering.ReadValue<float>();
        AccelerationAxis = vehicleInputs.Acceleration.ReadValue<float>();
        VerticalPushAxis = vehicleInputs.VerticalPush.ReadValue<float>();
    }
}
