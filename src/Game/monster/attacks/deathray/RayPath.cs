using System.Numerics;

namespace Halvrick.Monster;

/// <summary>The planned sweep of one shot, and how a locked ray steps toward its target.</summary>
public sealed class RayPath
{
    private const float Epsilon = 1e-5f;

    public Vector3 StartPosition { get; set; }

    public Vector3 EndPosition { get; set; }

    public Vector3 PlannedPathUp { get; set; } = Vector3.UnitY;

    public LockedRaySpeed LockedSpeedConfig { get; set; } = new();

    public Vector3 MoveThrough(float progress) =>
        StartPosition + ((EndPosition - StartPosition) * Math.Clamp(progress, 0f, 1f));

    /// <summary>
    /// One step of the locked aim. Each part of the way, along the sweep and across it, moves by its length
    /// times min(length, speed × dt): far off the aim closes fast, near the target it eases in.
    /// </summary>
    public Vector3 MoveTowardLocked(Vector3 lastPoint, Vector3 targetPoint, float deltaTime)
    {
        var axis = EndPosition - StartPosition;
        axis = axis.Length() > Epsilon ? Vector3.Normalize(axis) : Vector3.Zero;
        var delta = targetPoint - lastPoint;
        var alongLength = Vector3.Dot(delta, axis);
        var along = axis * alongLength;
        var side = delta - along;
        var sideLength = side.Length();
        var sideAxis = sideLength > Epsilon ? side / sideLength : Vector3.Zero;
        if (!LockedSpeedConfig.InstantZMove)
        {
            along = axis * (alongLength * MathF.Min(MathF.Abs(alongLength), LockedSpeedConfig.FastDirectionSpeed * deltaTime));
        }

        var sideStep = Vector3.Dot(delta, sideAxis);
        var sideMove = sideAxis * (sideStep * MathF.Min(MathF.Abs(sideStep), LockedSpeedConfig.SlowDirectionSpeed * deltaTime));
        return lastPoint + along + sideMove;
    }
}
