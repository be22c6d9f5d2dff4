/*
 * Passes the driving model's reads, writes and forces straight to one Rigidbody, in the same units
 * and space. VehicleController makes it in Awake unless another body was given, then uses it in
 * each physics step. The only state kept here is the last centre of mass written, which filters
 * repeated writes.
 */
using System.Numerics;
using Engine.Physics;

namespace Halvrick.Vehicles;

/// <summary>The vehicle's rigid body as the driving model sees it.</summary>
public sealed class RigidbodyVehicleBody(Rigidbody rigidbody) : IVehicleBody
{
    /// <summary>
    /// Null until the first write, so even a first value of zero differs from it and reaches the
    /// rigid body.
    /// </summary>
    private Vector3? _centreOfMass;

    public Rigidbody Rigidbody => rigidbody;

    public Vector3 Position
    {
        get => rigidbody.Position;
        set => rigidbody.Position = value;
    }

    public Quaternion Rotation
    {
        get => rigidbody.Rotation;
        set => rigidbody.Rotation = value;
    }

    public Vector3 LinearVelocity
    {
        get => rigidbody.LinearVelocity;
        set => rigidbody.LinearVelocity = value;
    }

    public Vector3 AngularVelocity
    {
        get => rigidbody.AngularVelocity;
        set => rigidbody.AngularVelocity = value;
    }

    public float Mass => rigidbody.Mass;

    public float Drag
    {
        get => rigidbody.Drag;
        set => rigidbody.Drag = value;
    }

    public float AngularDrag
    {
        get => rigidbody.AngularDrag;
        set => rigidbody.AngularDrag = value;
    }

    public Vector3 CenterOfMass
    {
        // Reads the rigid body itself, not the remembered value, so it is right before any write
        // as well.
        get => rigidbody.CenterOfMass;
        set
        {
            // The driving model sets it every step; only a real change is worth the body's mass update.
            if (_centreOfMass != value)
            {
                // Stored together with the write below, or the next step's equal value would not
                // be recognised and skipped.
                _centreOfMass = value;
                rigidbody.CenterOfMass = value;
            }
        }
    }

    public void AddForce(Vector3 force, ForceMode mode) => rigidbody.AddForce(force, mode);

    public void AddForceAtPosition(Vector3 force, Vector3 position, ForceMode mode) =>
        rigidbody.AddForceAtPosition(force, position, mode);

    public void AddTorque(Vector3 torque, ForceMode mode) => rigidbody.AddTorque(torque, mode);
}
