using System.Numerics;
using Engine.Physics;

namespace Halvrick.Vehicles;

/// <summary>
/// The body the driving model pushes: just what one physics step reads and writes. The vehicle's rigid
/// body answers it in the game; a recording stand-in answers it where the forces of a step are checked.
/// </summary>
public interface IVehicleBody
{
    /// <summary>The body's origin in world space.</summary>
    Vector3 Position { get; set; }

    Quaternion Rotation { get; set; }

    Vector3 LinearVelocity { get; set; }

    /// <summary>Radians per second, world space.</summary>
    Vector3 AngularVelocity { get; set; }

    float Mass { get; }

    float Drag { get; set; }

    float AngularDrag { get; set; }

    /// <summary>The centre of mass in the body's local space.</summary>
    Vector3 CenterOfMass { get; set; }

    void AddForce(Vector3 force, ForceMode mode);

    void AddForceAtPosition(Vector3 force, Vector3 position, ForceMode mode);

    void AddTorque(Vector3 torque, ForceMode mode);
}
