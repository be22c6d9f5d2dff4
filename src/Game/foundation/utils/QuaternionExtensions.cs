/*
 * Eases a rotation towards a target one Euler angle at a time, each with a damped-spring step. The
 * velocity is the only state between calls: the caller keeps it, in degrees per second, and passes
 * the same variable back each frame.
 */
using System.Numerics;
using Engine.Core;
using Engine.Mathematics;

namespace Halvrick.Utils;

public static class QuaternionExtensions
{
    /// <summary>Smooths a rotation towards a target over the frame's scaled delta time.</summary>
    public static Quaternion SmoothDamp(this Quaternion current, Quaternion target, ref Vector3 velocity, float smoothTime) =>
        SmoothDamp(current, target, ref velocity, smoothTime, World.Current.Time.DeltaTime);

    /// <summary>
    /// Smooths each Euler angle on its own, always the shorter way round, so a camera yawing from
    /// 350° to 10° turns through 0° instead of sweeping back through 180°.
    /// </summary>
    public static Quaternion SmoothDamp(this Quaternion current, Quaternion target, ref Vector3 velocity, float smoothTime, float deltaTime)
    {
        var from = MathX.ToEuler(current);
        var to = MathX.ToEuler(target);
        var vx = velocity.X;
        var vy = velocity.Y;
        var vz = velocity.Z;
        var result = new Vector3(
            Axis(from.X, to.X, ref vx, smoothTime, deltaTime),
            Axis(from.Y, to.Y, ref vy, smoothTime, deltaTime),
            Axis(from.Z, to.Z, ref vz, smoothTime, deltaTime));
        velocity = new Vector3(vx, vy, vz);
        return MathX.Euler(result);
    }

    private static float Axis(float current, float target, ref float velocity, float smoothTime, float deltaTime)
    {
        var d = target - current;
        // Wraps the difference into 0 to 360, then past 180 goes the other way: 350 to 10 gives
        // -340, then 20, so the step aims at 370.
        d = Math.Clamp(d - (MathF.Floor(d / 360f) * 360f), 0f, 360f);
        if (d > 180f)
        {
            d -= 360f;
        }

        return Step(current, current + d, ref velocity, smoothTime, deltaTime);
    }

    private static float Step(float current, float target, ref float velocity, float smoothTime, float deltaTime)
    {
        // Keeps the division below finite when the smoothing time is zero or negative.
        var t = MathF.Max(0.0001f, smoothTime);
        var omega = 2f / t;
        var x = omega * deltaTime;
        // Approximates exp(-x); at zero delta time it is 1, so angle and velocity stay as they
        // were.
        var e = 1f / (1f + x + (0.48f * x * x) + (0.235f * x * x * x));
        var c = current - target;
        var temp = (velocity + (omega * c)) * deltaTime;
        velocity = (velocity - (omega * temp)) * e;
        var output = target + ((c + temp) * e);
        // True when the step has reached or passed the target from either side, as 10.5 does going
        // from 0 to 10; stopping there prevents overshoot.
        if (target - current > 0f == output > target)
        {
            output = target;
            velocity = 0f;
        }

        return output;
    }
}
