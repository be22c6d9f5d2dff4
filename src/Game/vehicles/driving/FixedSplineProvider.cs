using Engine.Core;
using Engine.Splines;
using Halvrick.Kestrun;

namespace Halvrick.Vehicles;

/// <summary>A spline provider that holds one given spline: for scenes without a level, like a test track or the garage.</summary>
public sealed class FixedSplineProvider : Component, ISplineProvider
{
    public SplineContainer? Spline { get; set; }
}
