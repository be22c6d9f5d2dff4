/*
 * Builds tweens for a transform's position, scale, rotation and path on the runner of that
 * transform's world. The public methods hand the runner a getter and a setter over one pose
 * property, and the World and Local variants differ only in which property those touch. Euler
 * turns go through Rotate and curves through Path. Each new tween passes through Bind before it is
 * returned, which sets the target and link that KillTweens later searches by.
 */
using System.Numerics;
using Engine.Core;
using Engine.Mathematics;

namespace Engine.Tween;

/// <summary>
/// Tweens of a transform's pose. Each takes the transform as its target and is linked to its object, so
/// it dies with the object instead of writing into a destroyed one.
/// </summary>
public static class TransformTweens
{
    public static Tweener<Vector3> TweenMove(this Transform transform, Vector3 end, float duration) =>
        Bind(Runner(transform).To(() => transform.Position, p => transform.Position = p, end, duration), transform);

    /// <summary>
    /// Values are relative to the parent, so the object still follows a parent that moves during
    /// the tween.
    /// </summary>
    public static Tweener<Vector3> TweenLocalMove(this Transform transform, Vector3 end, float duration) =>
        Bind(Runner(transform).To(() => transform.LocalPosition, p => transform.LocalPosition = p, end, duration), transform);

    public static Tweener<Vector3> TweenScale(this Transform transform, Vector3 end, float duration) =>
        Bind(Runner(transform).To(() => transform.LocalScale, s => transform.LocalScale = s, end, duration), transform);

    /// <summary>
    /// One factor for all three axes: 2 scales to (2, 2, 2).
    /// </summary>
    public static Tweener<Vector3> TweenScale(this Transform transform, float end, float duration) => transform.TweenScale(new Vector3(end), duration);

    /// <summary>Turns to a world rotation given in Euler degrees.</summary>
    public static Tween TweenRotate(this Transform transform, Vector3 eulerDegrees, float duration, RotateMode mode = RotateMode.Fast) =>
        Rotate(transform, eulerDegrees, duration, mode, local: false);

    public static Tween TweenLocalRotate(this Transform transform, Vector3 eulerDegrees, float duration, RotateMode mode = RotateMode.Fast) =>
        Rotate(transform, eulerDegrees, duration, mode, local: true);

    /// <summary>
    /// A quaternion end holds an orientation and no count of turns; for full spins use the Euler
    /// overload with another mode.
    /// </summary>
    public static Tweener<Quaternion> TweenRotate(this Transform transform, Quaternion end, float duration) =>
        Bind(Runner(transform).To(() => transform.Rotation, r => transform.Rotation = r, end, duration), transform);

    public static Tweener<Quaternion> TweenLocalRotate(this Transform transform, Quaternion end, float duration) =>
        Bind(Runner(transform).To(() => transform.LocalRotation, r => transform.LocalRotation = r, end, duration), transform);

    /// <summary>Along a Catmull-Rom curve through <paramref name="waypoints"/> in world space, starting where the transform is.</summary>
    public static PathTween TweenPath(this Transform transform, IReadOnlyList<Vector3> waypoints, float duration, PathOptions? options = null) =>
        Path(transform, waypoints, duration, options, local: false);

    public static PathTween TweenLocalPath(this Transform transform, IReadOnlyList<Vector3> waypoints, float duration, PathOptions? options = null) =>
        Path(transform, waypoints, duration, options, local: true);

    /// <summary>Kills the tweens that target this transform or are linked to its object.</summary>
    public static int KillTweens(this Transform transform, bool complete = false)
    {
        // A world that has no runner has no tweens to kill, so the result is 0.
        var runner = transform.World.TryGetModule<TweenRunner>();
        return runner is null ? 0 : runner.KillAll(transform, complete) + runner.KillAll(transform.GameObject, complete);
    }

    /// <summary>
    /// Tweens of one world share its runner, which a sequence requires of the parts placed in it.
    /// </summary>
    private static TweenRunner Runner(Transform transform) => TweenRunner.Of(transform.World);

    /// <summary>
    /// Generic so that callers keep the concrete tween type for further fluent calls.
    /// </summary>
    private static T Bind<T>(T tween, Transform transform)
        where T : Tween => tween.SetTarget(transform).SetLink(transform.GameObject);

    private static PathTween Path(Transform transform, IReadOnlyList<Vector3> waypoints, float duration, PathOptions? options, bool local)
    {
        var runner = Runner(transform);
        var path = local
            ? runner.Path(() => transform.LocalPosition, p => transform.LocalPosition = p, waypoints, duration, options)
            : runner.Path(() => transform.Position, p => transform.Position = p, waypoints, duration, options);
        // The rotation setter must use the same space as the positions above, or the object would
        // face the wrong way under a rotated parent.
        if (local)
        {
            path.SetRotationSetter(r => transform.LocalRotation = r);
        }
        else
        {
            path.SetRotationSetter(r => transform.Rotation = r);
        }

        return Bind(path, transform);
    }

    /// <summary>
    /// Returns the base type because the interpolated value differs by mode: a quaternion, Euler
    /// angles or a plain number.
    /// </summary>
    private static Tween Rotate(Transform transform, Vector3 euler, float duration, RotateMode mode, bool local)
    {
        var runner = Runner(transform);
        Func<Quaternion> get = local ? () => transform.LocalRotation : () => transform.Rotation;
        Action<Quaternion> set = local ? r => transform.LocalRotation = r : r => transform.Rotation = r;
        switch (mode)
        {
            // The angles become a quaternion up front, so whole turns are lost: 720 degrees ends
            // as the same rotation as 0.
            case RotateMode.Fast:
                return Bind(runner.To(get, set, MathX.Euler(euler), duration), transform);

            // Each angle runs numerically, not by the shorter way: from a reading of 350 to an end
            // of 10 it turns back through 340 degrees.
            case RotateMode.FastBeyond360:
                {
                    // Angles as numbers from the current ones, so 0 → 720 spins twice.
                    return Bind(runner.To(() => MathX.ToEuler(get()), v => set(MathX.Euler(v)), euler, duration), transform);
                }

            default:
                {
                    // Added about the axes: the start rotation is kept and a growing turn composed with it.
                    var start = Quaternion.Identity;
                    var worldAxes = mode == RotateMode.WorldAxisAdd;
                    // The tweened value is a fraction from 0 to 1 that scales the angles: for (0,
                    // 90, 0), 0.5 gives a 45 degree turn. The getter also stores the start
                    // rotation, so a replay adds the turn to the rotation held at that time.
                    var tween = runner.To(
                        () =>
                        {
                            start = get();
                            return 0f;
                        },
                        a =>
                        {
                            // The right-hand factor applies first: turn * start turns about the
                            // fixed axes (the parent's when local), start * turn about the
                            // object's own.
                            var turn = MathX.Euler(euler * a);
                            set(worldAxes ? turn * start : start * turn);
                        },
                        1f,
                        duration);
                    return Bind(tween, transform);
                }
        }
    }
}
