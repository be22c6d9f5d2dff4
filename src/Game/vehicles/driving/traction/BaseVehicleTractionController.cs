using Engine.Core;
using Engine.Physics;

namespace Halvrick.Vehicles;

/// <summary>
/// What turns a vehicle's wheels, tracks or jet wheels from its inputs and forward speed after each frame.
/// The suspension settings are kept with the view for the templates that carry them; nothing reads them.
/// </summary>
public abstract class BaseVehicleTractionController : Behaviour
{
    public Joint[] SuspensionJoints { get; set; } = [];

    public float SuspensionDistance { get; set; } = 0.2f;

    public float SuspensionForce { get; set; } = 200000f;

    public float SuspensionDamper { get; set; } = 2000f;

    /// <param name="accelerationAxis">The throttle, −1..1.</param>
    /// <param name="velocity">The vehicle's forward speed in its own frame.</param>
    /// <param name="steerAxis">The steering, −1..1.</param>
    public abstract void UpdateView(float accelerationAxis, float velocity, float steerAxis);
}
