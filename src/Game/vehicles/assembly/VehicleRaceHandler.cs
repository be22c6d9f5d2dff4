using Halvrick.Utils;

namespace Halvrick.Vehicles;

/// <summary>
/// The race phases as the level tells them to the vehicle. The three events isolate each subscriber: a
/// weapon that fails at the launch is logged and the others still hear of it.
/// </summary>
public sealed class VehicleRaceHandler(CarVfxModel vfxModel)
{
    public CarVfxModel VfxModel { get; } = vfxModel ?? throw new ArgumentNullException(nameof(vfxModel));

    public event Action? RaceStarted;

    public event Action? RaceLaunched;

    public event Action? RaceFinishCrossed;

    /// <summary>The vehicle is back on the start point: the exhaust runs and the race's collision effect is armed again.</summary>
    public void OnRaceStart()
    {
        VfxModel.Exhaust.Value = true;

        // Written even when already true; an observable value raises nothing for an equal value.
        VfxModel.AllowedCollisionFx.Value = true;
        RaceStarted.SafeInvoke();
    }

    public void OnRaceLaunch()
    {
        VfxModel.Exhaust.Value = false;
        RaceLaunched.SafeInvoke();
    }

    public void OnFinishCross() => RaceFinishCrossed.SafeInvoke();

    public void OnLevelLoaded()
    {
    }

    public void OnLevelUnloaded()
    {
    }
}
