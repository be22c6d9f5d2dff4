using System.Numerics;
using Engine.Core;
using Engine.Physics;

namespace Halvrick.Physics;

/// <summary>
/// Keeps a physical wheel hanging under the vehicle's body: the wheel may only travel up and down by
/// <see cref="LimitY"/> and never turns on its own, so the joint never has to fight a wheel that drifted.
/// </summary>
public sealed class WheelJointHelper : Behaviour, ICollisionEnterHandler, ICollisionExitHandler
{
    public const float MaxDepenetrationVelocity = 3f;

    /// <summary>Stands for "whatever the physics engine would do" until a body can be told otherwise.</summary>
    public const float EngineDefaultDepenetrationVelocity = float.PositiveInfinity;

    private Rigidbody? _carRigidbody;
    private Joint? _joint;
    private Rigidbody? _rigidBody;
    private Vector3 _initialLocalPos;
    private Quaternion _initialRotation = Quaternion.Identity;

    /// <summary>Vertical travel each way from the wheel's initial height, in local units.</summary>
    public float LimitY { get; set; } = 0.5f;

    /// <summary>Layers against which the wheel is pushed out of contacts gently (layer 3 by default).</summary>
    public LayerMask NonDepenetrateLayerMask { get; set; } = new(8);

    /// <summary>
    /// How fast the wheel may be pushed out of what it touches. The physics engine has no such limit per
    /// body yet, so the value is only kept here for when it does.
    /// </summary>
    public float DepenetrationVelocity { get; private set; } = EngineDefaultDepenetrationVelocity;

    public Rigidbody? CarRigidbody => _carRigidbody;

    public Vector3 InitialLocalPosition => _initialLocalPos;

    public void ResetPhysics()
    {
        Transform.LocalPosition = _initialLocalPos;
        if (_rigidBody is { } body)
        {
            body.MovePosition(Transform.Position);
            body.LinearVelocity = Vector3.Zero;
            body.AngularVelocity = Vector3.Zero;
        }
    }

    public void OnCollisionEnter(Collision collision) =>
        DepenetrationVelocity = NonDepenetrateLayerMask.Contains(collision.GameObject.Layer)
            ? MaxDepenetrationVelocity
            : EngineDefaultDepenetrationVelocity;

    public void OnCollisionExit(Collision collision) => DepenetrationVelocity = MaxDepenetrationVelocity;

    protected override void Awake()
    {
        _carRigidbody = Transform.Parent?.GetComponentInParent<Rigidbody>();
        _joint = GetComponent<Joint>();
        _rigidBody = GetComponent<Rigidbody>();
        if (_joint is not null && _carRigidbody is not null)
        {
            // The joint takes the wheel's current place on the car as its anchor on both bodies.
            _joint.ConnectedBody = _carRigidbody;
        }

        _initialLocalPos = Transform.LocalPosition;
        _initialRotation = Transform.LocalRotation;
    }

    protected override void FixedUpdate()
    {
        ClampToTravel();
        if (_rigidBody is { } body)
        {
            body.MovePosition(Transform.Position);
            body.MoveRotation(Transform.Rotation);
            body.AngularVelocity = Vector3.Zero;
        }
    }

    protected override void LateUpdate() => ClampToTravel();

    private void ClampToTravel()
    {
        var p = Transform.LocalPosition;
        var y = Math.Clamp(p.Y, _initialLocalPos.Y - LimitY, _initialLocalPos.Y + LimitY);
        Transform.LocalPosition = new Vector3(_initialLocalPos.X, y, _initialLocalPos.Z);
        Transform.LocalRotation = _initialRotation;
    }
}
