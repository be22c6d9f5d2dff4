using System.Numerics;

namespace Engine.Splines;

/// <summary>
/// One authored point of a track. Everything but the position is optional, so a level file can
/// list bare positions and add widths, banking or handles only where the track needs them.
/// </summary>
public sealed record SplineControlPoint
{
    public const float DefaultWidth = 10f;

    public SplineControlPoint()
    {
    }

    public SplineControlPoint(Vector3 position, float width = DefaultWidth)
    {
        Position = position;
        Width = width;
    }

    public Vector3 Position { get; init; }

    /// <summary>Full width of the track across this point, in the spline's units.</summary>
    public float Width { get; init; } = DefaultWidth;

    /// <summary>The track's up here; world up when absent.</summary>
    public Vector3? Up { get; init; }

    /// <summary>Banking in degrees about the direction of travel, applied after <see cref="Up"/>.</summary>
    public float Roll { get; init; }

    /// <summary>Bézier handle towards the previous point, relative to <see cref="Position"/>.</summary>
    public Vector3? InTangent { get; init; }

    /// <summary>Bézier handle towards the next point, relative to <see cref="Position"/>.</summary>
    public Vector3? OutTangent { get; init; }
}
