using System.Numerics;
using Engine.Core;
using Engine.Mathematics;

namespace Engine.Rendering;

/// <summary>
/// A camera position the director can give to a real camera. It follows a target at an offset in the
/// target's space, aims at a look-at target, damps both, and adds its offset extension in its own view
/// space last. The live one of a brain is the highest priority among active virtual cameras; on a tie the
/// most recently activated one wins.
/// </summary>
public class VirtualCamera : Behaviour
{
    private Vector3 _position;
    private Quaternion _rotation = Quaternion.Identity;
    private bool _hasState;

    public int Priority { get; set; } = 10;

    public Transform? Follow { get; set; }

    public Transform? LookAt { get; set; }

    /// <summary>Where the camera sits relative to its follow target.</summary>
    public Vector3 FollowOffset { get; set; } = new(0f, 2f, -6f);

    public VirtualCameraFollowSpace FollowSpace { get; set; } = VirtualCameraFollowSpace.Target;

    /// <summary>Aims at this point in the look-at target's space rather than at its origin.</summary>
    public Vector3 LookAtOffset { get; set; }

    /// <summary>Seconds of lag per axis of the follow target's space; 0 follows rigidly.</summary>
    public Vector3 PositionDamping { get; set; }

    /// <summary>Seconds of lag in turning to the look-at target; 0 aims rigidly.</summary>
    public float RotationDamping { get; set; }

    /// <summary>The offset extension: moves the final camera in its own view space (x right, y up, z forward).</summary>
    public Vector3 CameraOffset { get; set; }

    /// <summary>Vertical field of view in degrees that this camera gives the real one.</summary>
    public float FieldOfView { get; set; } = 60f;

    /// <summary>Where this camera was put by its last update.</summary>
    public CameraState State { get; private set; }

    internal long ActivationSequence { get; private set; }

    /// <summary>Forgets the damped pose so the next update snaps to the targets (after a teleport).</summary>
    public void ResetDamping() => _hasState = false;

    internal void UpdateState(float deltaTime)
    {
        var position = Transform.Position;
        if (Follow is { IsAlive: true } follow)
        {
            var targetRotation = FollowSpace == VirtualCameraFollowSpace.Target ? follow.Rotation : Quaternion.Identity;
            var desired = follow.Position + Vector3.Transform(FollowOffset, targetRotation);
            if (_hasState && deltaTime > 0f && PositionDamping != Vector3.Zero)
            {
                var inverse = Quaternion.Inverse(targetRotation);
                var local = Vector3.Transform(desired - _position, inverse);
                local *= new Vector3(Approach(PositionDamping.X, deltaTime), Approach(PositionDamping.Y, deltaTime), Approach(PositionDamping.Z, deltaTime));
                position = _position + Vector3.Transform(local, targetRotation);
            }
            else
            {
                position = desired;
            }
        }

        var rotation = Transform.Rotation;
        if (LookAt is { IsAlive: true } lookAt)
        {
            var target = lookAt.Position + Vector3.Transform(LookAtOffset, lookAt.Rotation);
            var direction = target - position;
            if (direction.LengthSquared() > MathX.Epsilon)
            {
                var desired = MathX.LookRotation(direction, Vector3.UnitY);
                rotation = _hasState && deltaTime > 0f && RotationDamping > 0f
                    ? MathX.Slerp(_rotation, desired, Approach(RotationDamping, deltaTime))
                    : desired;
            }
        }

        _position = position;
        _rotation = rotation;
        _hasState = true;
        // The transform keeps the pose before the extension so the offset never accumulates.
        Transform.SetPositionAndRotation(position, rotation);
        State = new CameraState(position + Vector3.Transform(CameraOffset, rotation), rotation, FieldOfView);
    }

    protected internal override void OnEnable()
    {
        _hasState = false;
        ActivationSequence = CameraDirector.Of(World).Register(this);
    }

    protected internal override void OnDisable() => CameraDirector.Of(World).Unregister(this);

    /// <summary>The share of the remaining distance covered this step for a lag of <paramref name="damping"/> seconds.</summary>
    private static float Approach(float damping, float deltaTime) => damping <= 0f ? 1f : 1f - MathF.Exp(-deltaTime / damping);
}
