/*
 * Each physics step, turns the vehicle's sideways tilt into a torque about its own Z axis, skipped
 * off the ground unless AlwaysAddTorque is set.
 */
using System.Numerics;
using Engine.Core;
using Engine.Physics;

namespace Halvrick.Vehicles;

/// <summary>Rolls the vehicle back towards level, on the ground or always.</summary>
public sealed class VehicleBalancer : Behaviour
{
    public VehicleController? Vehicle { get; set; }

    public float LeanTorqueAmount { get; set; } = 4000f;

    public bool AlwaysAddTorque { get; set; }

    protected override void FixedUpdate()
    {
        if (Vehicle is not { } vehicle || !(vehicle.IsGrounded || AlwaysAddTorque))
        {
            return;
        }

        // The right axis's height is the sine of its tilt: raised 30 degrees it gives 0.5, so 4000
        // yields -2000.
        var roll = Vector3.Dot(Vector3.UnitY, vehicle.Transform.Right);
        var torque = Vector3.Transform(new Vector3(0f, 0f, -LeanTorqueAmount * roll), vehicle.Transform.Rotation);
        vehicle.Body.AddTorque(torque, ForceMode.Acceleration);
    }
}
