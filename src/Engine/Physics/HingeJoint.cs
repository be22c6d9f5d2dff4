/*
 * Connects two bodies through a Jitter hinge that receives its axis and angle range at creation.
 * The setters therefore store their value and call Recreate, which rebuilds a live hinge and
 * otherwise leaves the value for the next Create. The Joint base class decides when to create,
 * remove and break.
 */
using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.Dynamics.Constraints;
using Jitter2.LinearMath;

namespace Engine.Physics;

/// <summary>Lets two bodies turn about one axis through the anchor, optionally within limits.</summary>
public sealed class HingeJoint : Joint
{
    private Jitter2.Dynamics.Constraints.HingeJoint? _hinge;
    private Vector3 _axis = Vector3.UnitX;
    private bool _useLimits;
    private JointLimits _limits = new(-45f, 45f);

    /// <summary>The hinge axis in this object's local space.</summary>
    public Vector3 Axis
    {
        get => _axis;
        set
        {
            // A vector no longer than 1e-6 gives no usable direction and falls back to local X.
            _axis = value.LengthSquared() > 1e-12f ? Vector3.Normalize(value) : Vector3.UnitX;
            Recreate();
        }
    }

    public bool UseLimits
    {
        get => _useLimits;
        set
        {
            _useLimits = value;
            Recreate();
        }
    }

    public JointLimits Limits
    {
        get => _limits;
        set
        {
            // Reversed limits are swapped: (30, -10) is stored as (-10, 30).
            _limits = value.Min <= value.Max ? value : new JointLimits(value.Max, value.Min);
            // The new hinge measures from the pose at this moment, so one already turned by 20
            // degrees counts its limits from there.
            Recreate();
        }
    }

    /// <summary>The current hinge angle in degrees.</summary>
    public float Angle => _hinge is null ? 0f : _hinge.HingeAngle.Angle.Degree;

    protected override bool HasConstraint => _hinge is not null;

    private protected override void Create(Jitter2.World world, RigidBody own, RigidBody other, Vector3 worldAnchor)
    {
        // Turned to world space here, to match worldAnchor.
        JVector axis = Transform.TransformDirection(_axis);
        var limit = _useLimits ? AngularLimit.FromDegree(_limits.Min, _limits.Max) : AngularLimit.Full;
        _hinge = new Jitter2.Dynamics.Constraints.HingeJoint(world, own, other, worldAnchor, axis, limit, JointDrive.None);
    }

    private protected override void RemoveConstraint() => _hinge?.Remove();

    private protected override void ForgetConstraint() => _hinge = null;

    /// <summary>
    /// Gives impulse magnitudes, which CheckBreak divides by dt: 2 over a step of 0.02 becomes 100.
    /// </summary>
    private protected override (float Linear, float Angular) ReadImpulses() =>
        _hinge is null ? (0f, 0f) : (((Vector3)_hinge.BallSocket.Impulse).Length(), ((Vector3)_hinge.HingeAngle.Impulse).Length());
}
