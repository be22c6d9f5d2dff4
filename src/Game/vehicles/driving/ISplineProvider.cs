using Engine.Splines;

namespace Halvrick.Kestrun;

/// <summary>Gives the driving model the current level's track spline; none while no level is loaded.</summary>
public interface ISplineProvider
{
    SplineContainer? Spline { get; }
}
