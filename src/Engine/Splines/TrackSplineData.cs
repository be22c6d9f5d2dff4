namespace Engine.Splines;

/// <summary>The authored form of a track spline, as level files store it.</summary>
public sealed record TrackSplineData
{
    public List<SplineControlPoint> Points { get; init; } = [];

    public bool Closed { get; init; }

    public SplineInterpolation Interpolation { get; init; } = SplineInterpolation.CatmullRom;
}
