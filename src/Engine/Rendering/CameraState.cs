using System.Numerics;
using Engine.Mathematics;

namespace Engine.Rendering;

/// <summary>Where a virtual camera puts the real one: position, rotation and vertical field of view.</summary>
public readonly record struct CameraState(Vector3 Position, Quaternion Rotation, float FieldOfView)
{
    public static CameraState Lerp(CameraState a, CameraState b, float t) => new(
        Vector3.Lerp(a.Position, b.Position, t),
        MathX.Slerp(a.Rotation, b.Rotation, t),
        MathX.LerpUnclamped(a.FieldOfView, b.FieldOfView, t));
}
