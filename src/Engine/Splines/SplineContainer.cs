using System.Numerics;
using Engine.Core;

namespace Engine.Splines;

/// <summary>
/// Holds a track spline in its object's local space, so a level can be moved or turned as a whole
/// and its track goes with it. Distances and widths follow the object's scale, assumed uniform.
/// </summary>
public sealed class SplineContainer : Component
{
    public TrackSpline? Spline { get; set; }

    /// <summary>Arc length in world units.</summary>
    public float Length => Spline is { IsValid: true } spline ? spline.Length * ScaleFactor : 0f;

    /// <summary>The object's scale as one number: exact for the uniform scales tracks are placed with.</summary>
    private float ScaleFactor
    {
        get
        {
            var m = Transform.LocalToWorldMatrix;
            var determinant = (m.M11 * ((m.M22 * m.M33) - (m.M23 * m.M32)))
                - (m.M12 * ((m.M21 * m.M33) - (m.M23 * m.M31)))
                + (m.M13 * ((m.M21 * m.M32) - (m.M22 * m.M31)));
            return MathF.Cbrt(MathF.Abs(determinant));
        }
    }

    public void Load(TrackSplineData data) => Spline = TrackSpline.FromData(data);

    /// <summary>The nearest track point to a world point, in world space; false while there is no usable spline.</summary>
    public bool TryProject(Vector3 worldPoint, out SplineSample sample)
    {
        if (Spline is not { } spline || !spline.TryProject(Transform.InverseTransformPoint(worldPoint), out var local))
        {
            sample = default;
            return false;
        }

        sample = ToWorld(local);
        return true;
    }

    public SplineSample Project(Vector3 worldPoint) =>
        TryProject(worldPoint, out var sample) ? sample : throw new InvalidOperationException($"{Name} holds no usable spline.");

    public SplineSample Evaluate(float progress) => ToWorld(RequireSpline().Evaluate(progress));

    /// <summary>Carries a sample of the spline's local space into world space.</summary>
    public SplineSample ToWorld(SplineSample local)
    {
        var m = Transform.LocalToWorldMatrix;
        var forward = Normalized(Vector3.TransformNormal(local.Forward, m), local.Forward);
        var up = Normalized(Vector3.TransformNormal(local.Up, m), local.Up);
        var right = Normalized(Vector3.Cross(up, forward), Vector3.TransformNormal(local.Right, m));
        up = Vector3.Cross(forward, right);
        var scale = ScaleFactor;
        return new SplineSample(
            Vector3.Transform(local.Position, m),
            forward,
            right,
            up,
            local.Width * scale,
            local.Progress,
            local.Distance * scale);
    }

    private TrackSpline RequireSpline() =>
        Spline is { IsValid: true } spline ? spline : throw new InvalidOperationException($"{Name} holds no usable spline.");

    private static Vector3 Normalized(Vector3 v, Vector3 fallback) =>
        v.LengthSquared() > 1e-12f ? Vector3.Normalize(v) : Vector3.Normalize(fallback);
}
