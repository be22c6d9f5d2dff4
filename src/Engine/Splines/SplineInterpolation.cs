namespace Engine.Splines;

/// <summary>How a spline passes through its control points.</summary>
public enum SplineInterpolation
{
    /// <summary>Centripetal Catmull-Rom: no cusps or self-loops even where points bunch up.</summary>
    CatmullRom = 0,

    /// <summary>Cubic Bézier between consecutive points, shaped by each point's handles.</summary>
    Bezier = 1,
}
