using System.Numerics;
using Jitter2.LinearMath;

namespace Engine.Physics;

/// <summary>Where a collider sits in its body's frame: offset (centre of mass already taken off), rotation and world scale.</summary>
internal readonly record struct ShapePlacement(Vector3 Offset, Quaternion Rotation, Vector3 Scale, bool OnStaticBody)
{
    /// <summary>A point of the collider's local space (unscaled) in the body frame.</summary>
    public Vector3 Place(Vector3 local) => Offset + Vector3.Transform(local * Scale, Rotation);

    public JMatrix RotationMatrix => JMatrix.CreateFromQuaternion(Rotation);

    public Vector3 AbsScale => Vector3.Abs(Scale);

    public float MaxScale => MathF.Max(AbsScale.X, MathF.Max(AbsScale.Y, AbsScale.Z));
}
