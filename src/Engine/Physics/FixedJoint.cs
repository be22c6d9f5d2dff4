/*
 * Welds two bodies with a Jitter WeldJoint, which the Joint base class has made, read for break
 * checks and dropped; a non-null _weld is what tells that base a constraint exists.
 */
using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.Dynamics.Constraints;

namespace Engine.Physics;

/// <summary>Holds two bodies (or a body and the world) in their relative pose.</summary>
public sealed class FixedJoint : Joint
{
    private WeldJoint? _weld;

    protected override bool HasConstraint => _weld is not null;

    private protected override void Create(Jitter2.World world, RigidBody own, RigidBody other, Vector3 worldAnchor) =>
        _weld = new WeldJoint(world, own, other, worldAnchor);

    private protected override void RemoveConstraint() => _weld?.Remove();

    /// <summary>
    /// Runs even when removal was skipped or threw, since a leftover reference would make
    /// EnsureCreated return early.
    /// </summary>
    private protected override void ForgetConstraint() => _weld = null;

    private protected override (float Linear, float Angular) ReadImpulses() =>
        _weld is null ? (0f, 0f) : (((Vector3)_weld.BallSocket.Impulse).Length(), ((Vector3)_weld.FixedAngle.Impulse).Length());
}
