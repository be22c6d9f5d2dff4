namespace Halvrick.Core.Levels;

/// <summary>
/// The level's life as plain events, for scene objects that follow it without being handlers (the shield
/// bonus, the custom bosses' scripts). Each event is one plain multicast call: a subscriber that throws
/// stops the later ones and ends the level flow's pass. At the unload every subscriber is dropped.
/// </summary>
public sealed class LevelEventsProcessor : ILevelFlow
{
    public event Action? LevelLoaded;

    public event Action? LevelUnloaded;

    public event Action? RaceStart;

    public event Action? RaceLaunch;

    public event Action? FinishCross;

    public event Action? RaceFinish;

    public event Action? LevelComplete;

    public event Action? LevelRestart;

    public void OnLevelLoaded(LevelFacade level) => LevelLoaded?.Invoke();

    public void OnLevelUnloaded()
    {
        try
        {
            LevelUnloaded?.Invoke();
        }
        finally
        {
            LevelLoaded = null;
            LevelUnloaded = null;
            RaceStart = null;
            RaceLaunch = null;
            FinishCross = null;
            RaceFinish = null;
            LevelComplete = null;
            LevelRestart = null;
        }
    }

    public void OnRaceStart() => RaceStart?.Invoke();

    public void OnRaceLaunch() => RaceLaunch?.Invoke();

    public void OnFinishCross() => FinishCross?.Invoke();

    public void OnRaceFinish(bool isFail) => RaceFinish?.Invoke();

    public void OnRacePostFinish(bool isLevelCompleted)
    {
    }

    public void OnLevelComplete() => LevelComplete?.Invoke();

    public void OnLevelRestart() => LevelRestart?.Invoke();
}
