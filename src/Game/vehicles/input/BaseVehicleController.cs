using Halvrick.Vehicles;

namespace Halvrick.Inputs;

/// <summary>A source of the four driving axes for a vehicle's driving component.</summary>
public abstract class BaseVehicleController
{
    /// <summary>The driving component the axes go to; none while no vehicle is set.</summary>
    public VehicleController? Vehicle { get; set; }

    public float AccelerationAxis { get; protected set; }

    public float VerticalPushAxis { get; protected set; }

    public float SteerAxis { get; protected set; }

    public float BrakeAxis { get; protected set; }

    public abstract void Enable();

    public abstract void Disable();

    /// <summary>Refreshes the axes.</summary>
    protected abstract void UpdateInternal();

    protected void PushAxes() => Vehicle?.UpdateInputs(AccelerationAxis, VerticalPushAxis, SteerAxis, BrakeAxis);
}
