using Engine.Core;

namespace Halvrick.Vehicles;

/// <summary>
/// The point of a level the vehicle's weapons aim at. The monster's targeting keeps it on what is left of
/// the monster; a level that wants it brought up to date at every launch says so here.
/// </summary>
public sealed class RocketLauncherTarget : Behaviour
{
    /// <summary>How far, in metres, rockets may land from the point.</summary>
    public float Dispersion { get; set; }

    public float UpwardLift { get; set; } = 1f;

    public bool RecomputeOnRaceLaunch { get; set; }
}
