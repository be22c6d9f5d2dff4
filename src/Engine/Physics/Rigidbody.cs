/*
 * Turns forces, torques and kinematic targets into velocities on a Jitter2 body, and copies the
 * result back to the object's transform. Calls made between steps add to pending velocity changes
 * or store a target pose. PrepareStep hands these to the body before the physics step, and
 * FinishStep limits spin, stops kinematic motion and writes the new pose afterwards. The settings
 * live in fields here, so they can be set while no body exists; Configure copies them to a body
 * later. Mass changes are only marked, and EnsureMass applies them before mass-dependent values
 * are read.
 */
using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Engine.Physics;

/// <summary>
/// Puts an object under physics: dynamic (moved by forces, gravity and contacts) or kinematic (moved by
/// <see cref="MovePosition"/>/<see cref="MoveRotation"/> or its transform, pushing dynamic bodies). Its
/// colliders are those on its object and below it. The transform keeps the object's origin; the body
/// underneath sits at the centre of mass.
/// </summary>
public sealed class Rigidbody : Core.Behaviour
{
    private float _mass = 1f;
    private float _drag;
    private float _angularDrag = 0.05f;
    private bool _useGravity = true;
    private bool _isKinematic;
    private float _maxAngularVelocity = 7f;
    private RigidbodyConstraints _constraints;
    private Vector3 _customCenterOfMass;
    /// <summary>
    /// Holds a velocity change rather than a force: mass and time step are already worked in when
    /// something is added.
    /// </summary>
    private Vector3 _pendingLinear;
    private Vector3 _pendingAngular;
    /// <summary>
    /// Target origin for the next step of a kinematic body; null means no move was requested, which
    /// differs from a request to go to zero.
    /// </summary>
    private Vector3? _movePosition;
    private Quaternion? _moveRotation;
    /// <summary>
    /// Set when a kinematic move is prepared and cleared in FinishStep, so that only a requested
    /// move is stopped and written back.
    /// </summary>
    private bool _wasMoved;
    /// <summary>
    /// The time step the body's damping was last computed for. The value -1 matches no real step
    /// and so forces a recomputation.
    /// </summary>
    private float _dampingStep = -1f;

    public float Mass
    {
        get => _mass;
        set
        {
            // Written as a negated comparison so that NaN, which fails every comparison, is
            // rejected along with zero and negatives.
            if (!(value > 0f) || !float.IsFinite(value))
            {
                Core.Log.Warning($"{this}: mass {value} is not a positive number; kept at {_mass}.");
                return;
            }

            _mass = value;
            Body?.MarkMassDirty();
        }
    }

    /// <summary>Linear drag per second: each step keeps 1 − drag·dt of the velocity.</summary>
    public float Drag
    {
        get => _drag;
        set
        {
            // Negative drag becomes 0, and so does NaN or infinity, so no bad value can reach the
            // damping.
            _drag = float.IsFinite(value) ? Math.Max(0f, value) : 0f;
            _dampingStep = -1f;
        }
    }

    public float AngularDrag
    {
        get => _angularDrag;
        set
        {
            _angularDrag = float.IsFinite(value) ? Math.Max(0f, value) : 0f;
            _dampingStep = -1f;
        }
    }

    public bool UseGravity
    {
        get => _useGravity;
        set
        {
            _useGravity = value;
            if (Body is { } body)
            {
                body.Physics.AssertMainThread("Changing the gravity of {0}", this);
                body.Jitter.AffectedByGravity = value;
            }
        }
    }

    /// <summary>A kinematic body ignores forces and contacts and moves only where it is put; switching keeps the body and its colliders.</summary>
    public bool IsKinematic
    {
        get => _isKinematic;
        set
        {
            // Assigning the same value must do nothing, because ApplyMotionType drops queued
            // forces and pending moves.
            if (_isKinematic == value)
            {
                return;
            }

            _isKinematic = value;
            if (Body is { } body)
            {
                body.Physics.AssertMainThread("Changing the motion of {0}", this);
                ApplyMotionType(body);
            }
        }
    }

    public float MaxAngularVelocity
    {
        get => _maxAngularVelocity;
        // NaN keeps the old limit and a negative value becomes 0, which stops all spin. Infinity
        // is accepted and means no limit. A lower limit does not touch the current spin here; it
        // takes effect at the next clamp.
        set => _maxAngularVelocity = float.IsNaN(value) ? _maxAngularVelocity : Math.Max(0f, value);
    }

    public RigidbodyConstraints Constraints
    {
        get => _constraints;
        set
        {
            _constraints = value;
            if (Body is { } body)
            {
                body.Physics.AssertMainThread("Changing the constraints of {0}", this);
                body.Jitter.AllowedMotion = ToAllowedMotion(value);
            }
        }
    }

    public bool FreezeRotation
    {
        // Compares with the whole mask, so a constraint that covers only part of it reads as
        // false.
        get => (_constraints & RigidbodyConstraints.FreezeRotation) == RigidbodyConstraints.FreezeRotation;
        set => Constraints = value ? _constraints | RigidbodyConstraints.FreezeRotation : _constraints & ~RigidbodyConstraints.FreezeRotation;
    }

    /// <summary>Velocity of the centre of mass in world space. Setting it on a kinematic body does nothing.</summary>
    public Vector3 LinearVelocity
    {
        // A kinematic body reads as zero even during a step in which it is given a velocity to
        // reach its target.
        get => Body is { } body && !_isKinematic ? body.Jitter.Velocity : Vector3.Zero;
        set
        {
            if (Body is { } body && !_isKinematic && IsFinite(value))
            {
                body.Physics.AssertMainThread("Changing the velocity of {0}", this);
                body.Jitter.Velocity = value;
            }
        }
    }

    /// <summary>Angular velocity in world space, radians per second.</summary>
    public Vector3 AngularVelocity
    {
        get => Body is { } body && !_isKinematic ? body.Jitter.AngularVelocity : Vector3.Zero;
        set
        {
            if (Body is { } body && !_isKinematic && IsFinite(value))
            {
                body.Physics.AssertMainThread("Changing the spin of {0}", this);
                body.Jitter.AngularVelocity = ClampAngular(value);
            }
        }
    }

    /// <summary>Centre of mass in the object's local space (unscaled). Setting it fixes it until <see cref="ResetCenterOfMass"/>.</summary>
    public Vector3 CenterOfMass
    {
        get
        {
            // A pending mass change may move the centre of mass, so it is applied before ComLocal
            // is read.
            EnsureMass();
            return Body?.ComLocal ?? (HasCustomCenterOfMass ? _customCenterOfMass : Vector3.Zero);
        }

        set
        {
            _customCenterOfMass = value;
            HasCustomCenterOfMass = true;
            Body?.MarkMassDirty();
        }
    }

    public Vector3 WorldCenterOfMass
    {
        get
        {
            EnsureMass();
            // The body's position is the centre of mass itself. Without a body, the local centre
            // is carried through the transform instead.
            return Body is { } body ? body.Jitter.Position : Transform.TransformPoint(CenterOfMass);
        }
    }

    /// <summary>The object's origin as the physics sees it.</summary>
    public Vector3 Position
    {
        get
        {
            // A transform moved since the last sync is pushed into the body first; otherwise the
            // body would answer with its old place.
            SyncFromTransform();
            return Body?.OriginPosition ?? Transform.Position;
        }

        set
        {
            // The transform is written first and the body then follows it, so both agree as soon
            // as the setter returns.
            Transform.Position = value;
            SyncFromTransform();
        }
    }

    public Quaternion Rotation
    {
        get
        {
            SyncFromTransform();
            return Body?.Orientation ?? Transform.Rotation;
        }

        set
        {
            Transform.Rotation = value;
            SyncFromTransform();
        }
    }

    public bool IsSleeping => Body is { } body && !body.Jitter.IsActive;

    internal bool HasCustomCenterOfMass { get; private set; }

    internal Vector3 CustomCenterOfMass => _customCenterOfMass;

    internal PhysicsBody? Body { get; set; }

    internal PhysicsWorld? Physics { get; set; }

    /// <summary>Velocity before the latest step: the impact velocity its collisions report.</summary>
    internal Vector3 PreStepVelocity { get; private set; }

    public void ResetCenterOfMass()
    {
        HasCustomCenterOfMass = false;
        Body?.MarkMassDirty();
    }

    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (!CanTakeForces(force))
        {
            return;
        }

        // Calls add up until PrepareStep applies the sum once and clears it, so a lasting force
        // has to be added again for each step.
        _pendingLinear += LinearChange(force, mode);
    }

    public void AddForce(float x, float y, float z, ForceMode mode = ForceMode.Force) => AddForce(new Vector3(x, y, z), mode);

    public void AddRelativeForce(Vector3 force, ForceMode mode = ForceMode.Force) => AddForce(Vector3.Transform(force, Rotation), mode);

    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (!CanTakeForces(torque))
        {
            return;
        }

        _pendingAngular += AngularChange(torque, mode);
    }

    public void AddRelativeTorque(Vector3 torque, ForceMode mode = ForceMode.Force) => AddTorque(Vector3.Transform(torque, Rotation), mode);

    /// <summary>A force at a world point: the force on the centre of mass plus the torque of its lever arm.</summary>
    public void AddForceAtPosition(Vector3 force, Vector3 position, ForceMode mode = ForceMode.Force)
    {
        if (!CanTakeForces(force) || !IsFinite(position))
        {
            return;
        }

        _pendingLinear += LinearChange(force, mode);

        // The lever arm turns a mass-independent mode into the same torque a force of m times it would give.
        var asForce = mode is ForceMode.Acceleration or ForceMode.VelocityChange ? force * _mass : force;
        // Acceleration has become a force and VelocityChange an impulse, so each keeps or omits
        // the time factor as before. With mass 2, an acceleration of 3 on a lever arm of 1 becomes
        // a torque of 6 in Force mode.
        var torqueMode = mode is ForceMode.Acceleration or ForceMode.Force ? ForceMode.Force : ForceMode.Impulse;
        _pendingAngular += AngularChange(Vector3.Cross(position - WorldCenterOfMass, asForce), torqueMode);
    }

    /// <summary>
    /// A push away from <paramref name="explosionPosition"/> on the centre of mass, falling off linearly to
    /// nothing at <paramref name="explosionRadius"/> (no fall-off with a radius of 0). The direction is taken
    /// from a point <paramref name="upwardsModifier"/> below the explosion, which lifts what it throws.
    /// </summary>
    public void AddExplosionForce(float explosionForce, Vector3 explosionPosition, float explosionRadius, float upwardsModifier = 0f, ForceMode mode = ForceMode.Force)
    {
        if (!float.IsFinite(explosionForce) || !IsFinite(explosionPosition))
        {
            return;
        }

        var center = WorldCenterOfMass;
        var distance = Vector3.Distance(center, explosionPosition);
        // Distance is measured from the real explosion point; the upwards modifier changes only
        // the direction.
        if (explosionRadius > 0f && distance > explosionRadius)
        {
            return;
        }

        // With a force of 100, a radius of 10 and a distance of 4, the fall-off is 0.6 and the
        // push is 60.
        var falloff = explosionRadius > 0f ? 1f - (distance / explosionRadius) : 1f;
        var from = explosionPosition - (Vector3.UnitY * upwardsModifier);
        var direction = center - from;
        // When the centre lies practically on the source point there is no direction to normalize,
        // so the push goes straight up.
        direction = direction.LengthSquared() > 1e-12f ? Vector3.Normalize(direction) : Vector3.UnitY;
        AddForce(direction * (explosionForce * falloff), mode);
    }

    /// <summary>
    /// Moves a kinematic body to a point during the next step, pushing dynamic bodies on the way;
    /// a dynamic body is put there directly.
    /// </summary>
    public void MovePosition(Vector3 position)
    {
        if (!IsFinite(position))
        {
            return;
        }

        if (_isKinematic)
        {
            // Only stored here; a second call before the next step replaces the first target.
            _movePosition = position;
        }
        else
        {
            Position = position;
        }
    }

    public void MoveRotation(Quaternion rotation)
    {
        // The target must have unit length, since the turn and its angle are later computed from
        // it.
        rotation = Quaternion.Normalize(rotation);
        if (_isKinematic)
        {
            _moveRotation = rotation;
        }
        else
        {
            Rotation = rotation;
        }
    }

    public void Sleep()
    {
        if (Body is { } body && !body.IsStatic)
        {
            body.Physics.AssertMainThread("Putting {0} to sleep", this);
            // Queued changes are dropped as well, or the next PrepareStep would give the sleeping
            // body a velocity again.
            _pendingLinear = _pendingAngular = Vector3.Zero;
            if (!_isKinematic)
            {
                body.Jitter.Velocity = JVector.Zero;
                body.Jitter.AngularVelocity = JVector.Zero;
            }

            body.Jitter.SetActivationState(false);
        }
    }

    public void WakeUp()
    {
        if (Body is { } body)
        {
            body.Physics.AssertMainThread("Waking {0}", this);
            body.Jitter.SetActivationState(true);
        }
    }

    /// <summary>The velocity of a world point carried by this body.</summary>
    public Vector3 GetPointVelocity(Vector3 worldPoint) =>
        LinearVelocity + Vector3.Cross(AngularVelocity, worldPoint - WorldCenterOfMass);

    protected internal override void OnEnable() => PhysicsWorld.Of(World).AddRigidbody(this);

    protected internal override void OnDisable() => Physics?.RemoveRigidbody(this);

    /// <summary>
    /// Copies the stored settings to a body, since the setters reach only a body that already
    /// exists. Applying the motion type also clears forces and moves queued before this point.
    /// </summary>
    internal void Configure(PhysicsBody body)
    {
        var j = body.Jitter;
        j.AffectedByGravity = _useGravity;
        j.AllowedMotion = ToAllowedMotion(_constraints);
        _dampingStep = -1f;
        ApplyMotionType(body);
    }

    /// <summary>
    /// Runs before the physics step. Queued changes go in before PreStepVelocity is recorded, so
    /// the reported impact velocity includes them.
    /// </summary>
    internal void PrepareStep(float dt)
    {
        if (Body is not { } body)
        {
            return;
        }

        var j = body.Jitter;
        if (_isKinematic)
        {
            _pendingLinear = _pendingAngular = Vector3.Zero;
            PrepareKinematicMove(body, dt);
            PreStepVelocity = j.Velocity;
            return;
        }

        // Damping depends on the step length, so it is recomputed only when dt differs or a drag
        // setter or Configure has reset the marker.
        if (_dampingStep != dt)
        {
            _dampingStep = dt;
            // A drag of 2 with a step of 0.02 gives a damping of 0.04. The cap at 1 keeps heavy
            // drag from reversing the motion.
            j.Damping = (Math.Clamp(_drag * dt, 0f, 1f), Math.Clamp(_angularDrag * dt, 0f, 1f));
        }

        if (_pendingLinear != Vector3.Zero)
        {
            j.Velocity = (Vector3)j.Velocity + _pendingLinear;
            _pendingLinear = Vector3.Zero;
        }

        if (_pendingAngular != Vector3.Zero)
        {
            j.AngularVelocity = ClampAngular((Vector3)j.AngularVelocity + _pendingAngular);
            _pendingAngular = Vector3.Zero;
        }

        PreStepVelocity = j.Velocity;
    }

    /// <summary>
    /// Runs after the physics step, when the body holds its new pose and velocity.
    /// </summary>
    internal void FinishStep()
    {
        if (Body is not { } body)
        {
            return;
        }

        var j = body.Jitter;
        if (_isKinematic)
        {
            if (_wasMoved)
            {
                // A kinematic body moves only as far as it was asked to in this step.
                _wasMoved = false;
                j.Velocity = JVector.Zero;
                j.AngularVelocity = JVector.Zero;
                body.WriteToFrame();
            }

            return;
        }

        // Contacts may have spun the body past the limit during the step, so it is checked again
        // here.
        var w = (Vector3)j.AngularVelocity;
        if (w.LengthSquared() > _maxAngularVelocity * _maxAngularVelocity)
        {
            j.AngularVelocity = ClampAngular(w);
        }

        // A sleeping body is not written back, which leaves its transform untouched.
        if (j.IsActive)
        {
            body.WriteToFrame();
        }
    }

    /// <summary>
    /// Several mass changes cost one update, because the work waits until a value is needed. Call
    /// this before reading the centre of mass or the inverse inertia.
    /// </summary>
    internal void EnsureMass()
    {
        if (Body is { MassDirty: true } body)
        {
            body.UpdateMass();
        }
    }

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    /// <summary>
    /// Starts with all axes free and removes the frozen ones: FreezePositionY with FreezeRotationX
    /// leaves everything but LinearY and AngularX.
    /// </summary>
    private static MotionAxes ToAllowedMotion(RigidbodyConstraints c)
    {
        var axes = MotionAxes.All;
        if ((c & RigidbodyConstraints.FreezePositionX) != 0)
        {
            axes &= ~MotionAxes.LinearX;
        }

        if ((c & RigidbodyConstraints.FreezePositionY) != 0)
        {
            axes &= ~MotionAxes.LinearY;
        }

        if ((c & RigidbodyConstraints.FreezePositionZ) != 0)
        {
            axes &= ~MotionAxes.LinearZ;
        }

        if ((c & RigidbodyConstraints.FreezeRotationX) != 0)
        {
            axes &= ~MotionAxes.AngularX;
        }

        if ((c & RigidbodyConstraints.FreezeRotationY) != 0)
        {
            axes &= ~MotionAxes.AngularY;
        }

        if ((c & RigidbodyConstraints.FreezeRotationZ) != 0)
        {
            axes &= ~MotionAxes.AngularZ;
        }

        return axes;
    }

    /// <summary>
    /// Non-finite input is refused with a warning, because one NaN would spoil the whole pending
    /// sum. A kinematic body refuses silently, and a missing body is no reason to refuse.
    /// </summary>
    private bool CanTakeForces(Vector3 v)
    {
        Body?.Physics.AssertMainThread("A force on {0}", this);
        if (!IsFinite(v))
        {
            Core.Log.Warning($"{this}: a non-finite force or torque was ignored.");
            return false;
        }

        return !_isKinematic;
    }

    /// <summary>
    /// Converts to a velocity change using the mass at the time of the call. With mass 2, a step of
    /// 0.02 and an input of 10, Force gives 0.1, Acceleration 0.2, Impulse 5 and VelocityChange 10.
    /// </summary>
    private Vector3 LinearChange(Vector3 force, ForceMode mode)
    {
        var dt = World.Time.FixedDeltaTime;
        return mode switch
        {
            ForceMode.Force => force * (dt / _mass),
            ForceMode.Acceleration => force * dt,
            ForceMode.Impulse => force / _mass,
            _ => force,
        };
    }

    /// <summary>
    /// The angular counterpart of LinearChange, with the inertia in place of the mass.
    /// </summary>
    private Vector3 AngularChange(Vector3 torque, ForceMode mode)
    {
        var dt = World.Time.FixedDeltaTime;
        return mode switch
        {
            ForceMode.Force => ApplyInverseInertia(torque) * dt,
            ForceMode.Acceleration => torque * dt,
            ForceMode.Impulse => ApplyInverseInertia(torque),
            _ => torque,
        };
    }

    private Vector3 ApplyInverseInertia(Vector3 worldTorque)
    {
        EnsureMass();
        if (Body is not { } body)
        {
            // Without a body there is no inertia tensor, so the torque is divided by the mass
            // alone.
            return worldTorque / _mass;
        }

        // The inverse inertia is expressed in the body's own axes, so the torque is turned into
        // them, transformed, and turned back to world space.
        var q = (Quaternion)body.Jitter.Orientation;
        JVector local = Vector3.Transform(worldTorque, Quaternion.Inverse(q));
        var inverse = body.Jitter.InverseInertia;
        var turned = JVector.Transform(in local, in inverse);
        return Vector3.Transform((Vector3)turned, q);
    }

    private Vector3 ClampAngular(Vector3 w)
    {
        var max = _maxAngularVelocity;
        var lengthSquared = w.LengthSquared();
        // Shortens the vector without changing its axis: a spin of 14 with a limit of 7 is halved.
        return lengthSquared > max * max && lengthSquared > 0f ? w * (max / MathF.Sqrt(lengthSquared)) : w;
    }

    private void ApplyMotionType(PhysicsBody body)
    {
        var j = body.Jitter;
        // Forces and targets belong to the old motion type and must not act under the new one.
        _pendingLinear = _pendingAngular = Vector3.Zero;
        _movePosition = null;
        _moveRotation = null;
        if (_isKinematic)
        {
            j.MotionType = MotionType.Kinematic;

            // The engine keeps a kinematic body's velocity and would carry it on; ours stay where they are put.
            j.Velocity = JVector.Zero;
            j.AngularVelocity = JVector.Zero;
        }
        else
        {
            j.MotionType = MotionType.Dynamic;
            // Woken so that a body that was asleep reacts to gravity and forces from now on.
            j.SetActivationState(true);
        }
    }

    /// <summary>
    /// Picks velocities that carry the body to its target in exactly one step of dt, which must be
    /// above zero. The spin limit is not applied, since it would leave the turn short.
    /// </summary>
    private void PrepareKinematicMove(PhysicsBody body, float dt)
    {
        if (_movePosition is null && _moveRotation is null)
        {
            return;
        }

        var j = body.Jitter;
        var currentRotation = (Quaternion)j.Orientation;
        // If only one of the two targets was set, the other keeps its current value.
        var targetRotation = _moveRotation ?? currentRotation;
        var targetOrigin = _movePosition ?? body.OriginPosition;
        // The target names the object's origin, but the body is placed by its centre of mass. An
        // origin of (5,0,0) with a local centre of (0,1,0) and no rotation gives (5,1,0).
        var targetCom = targetOrigin + Vector3.Transform(body.ComLocal, targetRotation);
        _movePosition = null;
        _moveRotation = null;
        _wasMoved = true;

        j.Velocity = (targetCom - (Vector3)j.Position) / dt;
        var delta = Quaternion.Normalize(targetRotation * Quaternion.Inverse(currentRotation));
        // A quaternion and its negative are the same rotation; a positive W selects the shorter
        // way. A turn of 270 degrees becomes 90 degrees the other way.
        if (delta.W < 0f)
        {
            delta = -delta;
        }

        var sinHalf = MathF.Sqrt((delta.X * delta.X) + (delta.Y * delta.Y) + (delta.Z * delta.Z));
        // For a tiny turn the axis is undefined and the division below would blow up.
        if (sinHalf > 1e-7f)
        {
            // For a quarter turn sinHalf and W are both about 0.707, so the angle is 1.571
            // radians; over a step of 0.02 that is about 78.5 radians per second.
            var angle = 2f * MathF.Atan2(sinHalf, delta.W);
            j.AngularVelocity = new Vector3(delta.X, delta.Y, delta.Z) / sinHalf * (angle / dt);
        }
        else
        {
            j.AngularVelocity = JVector.Zero;
        }
    }

    private void SyncFromTransform()
    {
        // Differing versions mean the transform has changed since the body last matched it; when
        // they are equal the body's pose stands.
        if (Body is { } body && body.SyncedVersion != Transform.Version)
        {
            body.PlaceFromFrame();
        }
    }
}
