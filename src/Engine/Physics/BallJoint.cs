/*
 * Backs a joint with a Jitter2 ball socket, which Create stores and RemoveConstraint takes out of
 * its world; the reference stays set until ForgetConstraint clears it, so HasConstraint remains
 * true in between.
 */
using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.Dynamics.Constraints;

namespace Engine.Physics;

/// <summary>Keeps the anchor of both bodies together and lets them turn freely about it.</summary>
public sealed class BallJoint : Joint
{
    private BallSocket? _socket;

    protected override bool HasConstraint => _socket is not null;

    private protected override void Create(Jitter2.World world, RigidBody own, RigidBody other, Vector3 worldAnchor)
    {
        var socket = world.CreateConstraint<BallSocket>(own, other);
        socket.Initialize(worldAnchor);
        _socket = socket;
    }

    private protected override void RemoveConstraint()
    {
        // A socket that is null or no longer valid is skipped, so repeated removal does nothing.
        if (_socket is { IsValid: true } socket)
        {
            socket.Body1.World.Remove(socket);
        }
    }

    private protected override void ForgetConstraint() => _socket = null;

    private protected override (float Linear, float Angular) ReadImpulses() =>
        _socket is null ? (0f, 0f) : (((Vector3)_socket.Impulse).Length(), 0f);
}
