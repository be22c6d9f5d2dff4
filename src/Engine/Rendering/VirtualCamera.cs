using System.Numerics;
using Engine.Core;
using Engine.Mathematics;
using Engine.Physics;

namespace Engine.Rendering;

/// <summary>
/// A camera position the director can give to a real camera. It follows a target at an offset in the
/// target's space, aims at a look-at target, damps both, and adds its offset extension in its own view
/// space last. The live one of a brain is the highest priority among active virtual cameras; on a tie the
/// most recently activated one wins.
/// </summary>
public class VirtualCamera : Behaviour
{
    /// <summary>The size of the camera's own body when it tests for standing inside an obstacle.</summary>
    private const float ObstacleProbeRadius = 0.1f;

    /// <summary>How far in one step moves a camera found inside an obstacle.</summary>
    private const float ObstacleStep = 0.25f;

    private Vector3 _position;
    private Quaternion _rotation = Quaternion.Identity;
    private bool _hasState;
    private Vector3 _clearView;
    private bool _hasClearView;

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

    /// <summary>
    /// Solid layers the camera must not sit behind or inside: when one stands between the follow target and
    /// the camera, the camera is pulled in along that line to just short of it. Nothing by default.
    /// </summary>
    public LayerMask ObstacleMask { get; set; } = LayerMask.Nothing;

    /// <summary>How far short of an obstacle a pulled-in camera stops, so its near plane does not cut into it.</summary>
    public float ObstacleMargin { get; set; } = 0.4f;

    /// <summary>The point in the follow target's space the obstacle line starts from (above a vehicle's roof, say).</summary>
    public Vector3 ObstaclePivotOffset { get; set; }

    /// <summary>Whether the last update pulled the camera in front of an obstacle.</summary>
    public bool IsPulledIn { get; private set; }

    /// <summary>Vertical field of view in degrees that this camera gives the real one.</summary>
    public float FieldOfView { get; set; } = 60f;

    /// <summary>Where this camera was put by its last update.</summary>
    public CameraState State { get; private set; }

    internal long ActivationSequence { get; private set; }

    /// <summary>Forgets the damped pose so the next update snaps to the targets (after a teleport).</summary>
    public void ResetDamping()
    {
        _hasState = false;
        _hasClearView = false;
    }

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
        var final = position + Vector3.Transform(CameraOffset, rotation);

        // Only the view is pulled in: the damped pose stays where it was, so the camera eases back out as
        // soon as the obstacle is gone rather than creeping out from behind it.
        IsPulledIn = false;
        if (ObstacleMask.Value != 0 && Follow is { IsAlive: true } pivotTarget)
        {
            final = ClearOfObstacles(pivotTarget.Position + Vector3.Transform(ObstaclePivotOffset, pivotTarget.Rotation), final);

            // Pulled in all the way, the view can still stand inside when the pivot does (a vehicle pushed
            // into voxels it has not carved yet this frame): it then holds the last place it stood clear.
            if (_hasClearView && PhysicsWorld.Of(World).CheckSphere(final, ObstacleProbeRadius, ObstacleMask.Value, QueryTriggerInteraction.Ignore))
            {
                final = _clearView;
            }
            else
            {
                _clearView = final;
                _hasClearView = true;
            }
        }

        State = new CameraState(final, rotation, FieldOfView);
    }

    /// <summary>
    /// Where a blend towards this camera that stands at <paramref name="blended"/> may show from. The cameras at
    /// either end of a blend each stand clear of their obstacles, but the line between them can cross one (the
    /// flank of the monster a vehicle flies into): such a view is moved on towards this camera's own place,
    /// which is clear, until it stands in the clear.
    /// </summary>
    internal Vector3 BlendClearOfObstacles(Vector3 blended)
    {
        if (ObstacleMask.Value == 0)
        {
            return blended;
        }

        var physics = PhysicsWorld.Of(World);
        var own = State.Position;
        for (var i = 0; i <= BlendClearSteps; i++)
        {
            var position = Vector3.Lerp(blended, own, i / (float)BlendClearSteps);
            if (!physics.CheckSphere(position, ObstacleProbeRadius, ObstacleMask.Value, QueryTriggerInteraction.Ignore))
            {
                return position;
            }
        }

        return own;
    }

    private const int BlendClearSteps = 8;

    /// <summary>
    /// Where a shake of <paramref name="shake"/> puts a view at <paramref name="position"/>. The pull-in stops the
    /// view just short of an obstacle, so a shake added after it can carry the view back inside one (say the
    /// ceiling of the tunnel a vehicle carves): the shake is halved until the view stays clear, or dropped.
    /// </summary>
    internal Vector3 ShakeClearOfObstacles(Vector3 position, Vector3 shake)
    {
        if (ObstacleMask.Value == 0)
        {
            return position + shake;
        }

        var physics = PhysicsWorld.Of(World);
        for (var i = 0; i < 3; i++, shake *= 0.5f)
        {
            if (!physics.CheckSphere(position + shake, ObstacleProbeRadius, ObstacleMask.Value, QueryTriggerInteraction.Ignore))
            {
                return position + shake;
            }
        }

        return position;
    }

    private Vector3 ClearOfObstacles(Vector3 pivot, Vector3 camera)
    {
        var line = camera - pivot;
        var length = line.Length();
        if (length < MathX.Epsilon)
        {
            return camera;
        }

        var direction = line / length;
        var physics = PhysicsWorld.Of(World);
        var distance = length;
        if (physics.Raycast(pivot, direction, out var hit, length + ObstacleMargin, ObstacleMask.Value, QueryTriggerInteraction.Ignore))
        {
            distance = MathF.Max(0f, MathF.Min(length, hit.Distance - ObstacleMargin));
        }

        // A ray does not see a solid it starts in, so the point it leaves can still lie inside one that
        // encloses the pivot: step in towards the pivot until the camera stands in the clear.
        while (distance > 0f && physics.CheckSphere(pivot + (direction * distance), ObstacleProbeRadius, ObstacleMask.Value, QueryTriggerInteraction.Ignore))
        {
            distance = MathF.Max(0f, distance - ObstacleStep);
        }

        if (distance >= length)
        {
            return camera;
        }

        IsPulledIn = true;
        return pivot + (direction * distance);
    }

    protected internal override void OnEnable()
    {
        _hasState = false;
        _hasClearView = false;
        ActivationSequence = CameraDirector.Of(World).Register(this);
    }

    protected internal override void OnDisable() => CameraDirector.Of(World).Unregister(this);

    /// <summary>The share of the remaining distance covered this step for a lag of <paramref name="damping"/> seconds.</summary>
    private static float Approach(float damping, float deltaTime) => damping <= 0f ? 1f : 1f - MathF.Exp(-deltaTime / damping);
}
