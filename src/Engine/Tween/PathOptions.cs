using System.Numerics;

namespace Engine.Tween;

/// <summary>How a path tween builds and follows its curve.</summary>
public sealed class PathOptions
{
    /// <summary>Samples per segment for measuring the curve's length (even speed depends on it).</summary>
    public int SamplesPerSegment { get; set; } = 10;

    /// <summary>Goes back to the start point at the end.</summary>
    public bool Closed { get; set; }

    /// <summary>When set, the target looks this fraction of the path ahead.</summary>
    public float? LookAhead { get; set; }

    public Vector3 Up { get; set; } = Vector3.UnitY;
}
