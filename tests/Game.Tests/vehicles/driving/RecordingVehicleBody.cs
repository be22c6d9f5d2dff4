using System.Numerics;
using Engine.Core;
using Engine.Physics;
using Halvrick.Vehicles;

namespace Game.Tests.Vehicles.Driving;

/// <summary>One thing the driving model did to its body, in the order it did it.</summary>
internal readonly record struct BodyCall(string Kind, Vector3 Value, Vector3 Point = default, ForceMode Mode = ForceMode.Force)
{
    public override string ToString() => Kind switch
    {
        "Force" or "Torque" => $"{Kind}({Value:F3} at {Point:F2}, {Mode})",
        _ => $"{Kind}={Value:F3}",
    };
}

/// <summary>
/// Stands in for the vehicle's rigid body: its pose is the vehicle object's transform, its velocities
/// are plain values, and every write is recorded. Nothing moves unless the model moves it.
/// </summary>
internal sealed class RecordingVehicleBody(Transform transform, float mass = 100f) : IVehicleBody
{
    private Vector3 _linearVelocity;
    private float _drag;
    private float _angularDrag;
    private Vector3 _centreOfMass;

    public List<BodyCall> Calls { get; } = [];

    public Vector3 Position
    {
        get => transform.Position;
        set
        {
            Calls.Add(new BodyCall("Position", value));
            transform.Position = value;
        }
    }

    public Quaternion Rotation
    {
        get => transform.Rotation;
        set
        {
            Calls.Add(new BodyCall("Rotation", Vector3.Transform(Vector3.UnitZ, value)));
            transform.Rotation = value;
        }
    }

    public Vector3 LinearVelocity
    {
        get => _linearVelocity;
        set
        {
            Calls.Add(new BodyCall("Velocity", value));
            _linearVelocity = value;
        }
    }

    public Vector3 AngularVelocity { get; set; }

    public float Mass => mass;

    public float Drag
    {
        get => _drag;
        set
        {
            Calls.Add(new BodyCall("Drag", new Vector3(value, 0f, 0f)));
            _drag = value;
        }
    }

    public float AngularDrag
    {
        get => _angularDrag;
        set
        {
            Calls.Add(new BodyCall("AngularDrag", new Vector3(value, 0f, 0f)));
            _angularDrag = value;
        }
    }

    public Vector3 CenterOfMass
    {
        get => _centreOfMass;
        set
        {
            Calls.Add(new BodyCall("CentreOfMass", value));
            _centreOfMass = value;
        }
    }

    /// <summary>Sets the velocity as the physics would have left it, without recording a write.</summary>
    public void Moving(Vector3 worldVelocity) => _linearVelocity = worldVelocity;

    public void AddForce(Vector3 force, ForceMode mode) => Calls.Add(new BodyCall("Force", force, default, mode));

    public void AddForceAtPosition(Vector3 force, Vector3 position, ForceMode mode) => Calls.Add(new BodyCall("Force", force, position, mode));

    public void AddTorque(Vector3 torque, ForceMode mode) => Calls.Add(new BodyCall("Torque", torque, default, mode));
}
