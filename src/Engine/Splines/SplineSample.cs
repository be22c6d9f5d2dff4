using System.Numerics;
using Engine.Mathematics;

namespace Engine.Splines;

/// <summary>
/// A point on a spline with its frame. Right is to the driver's right (x of a left-handed, y-up
/// frame whose z is <see cref="Forward"/>). Progress runs 0..1 along the length; a closed spline
/// never reaches 1.
/// </summary>
public readonly record struct SplineSample(
    Vector3 Position,
    Vector3 Forward,
    Vector3 Right,
    Vector3 Up,
    float Width,
    float Progress,
    float Distance)
{
    public Quaternion Rotation => MathX.LookRotation(Forward, Up);
}
