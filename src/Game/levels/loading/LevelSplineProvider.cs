using Engine.Core;
using Engine.Di;
using Engine.Splines;
using Halvrick.Kestrun;

namespace Halvrick.Core.Levels;

/// <summary>
/// The driving model's spline in a level: the track of whichever level the level service has loaded, so a
/// vehicle follows the new track after a level change without being told. None while no level is loaded,
/// and none for a vehicle built where there is no level service at all.
/// </summary>
public sealed class LevelSplineProvider : Component, ISplineProvider
{
    private LevelChanger? _levelChanger;

    public SplineContainer? Spline => _levelChanger?.CurrentLevel?.Info.Spline;

    [Inject]
    internal void Construct(LevelChanger? levelChanger = null) => _levelChanger = levelChanger;
}
