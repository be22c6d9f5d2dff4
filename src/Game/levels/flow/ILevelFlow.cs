namespace Halvrick.Core.Levels;

/// <summary>
/// A level handler: told of every step of a level's life by <see cref="LevelFlowManager"/>, in the order the
/// level's installer binds the handlers. A handler that throws ends the pass it is called in.
/// </summary>
public interface ILevelFlow
{
    /// <summary>The level and its monster are loaded; called once, before the first race start.</summary>
    void OnLevelLoaded(LevelFacade level);

    void OnLevelUnloaded();

    /// <summary>A race is armed: at level load and at every restart.</summary>
    void OnRaceStart();

    /// <summary>The player's launch tap.</summary>
    void OnRaceLaunch();

    /// <summary>The first crossing of the finish line in a race that has not failed.</summary>
    void OnFinishCross();

    void OnRaceFinish(bool isFail);

    /// <summary>After the race end, before the restart or the level end.</summary>
    void OnRacePostFinish(bool isLevelCompleted);

    void OnLevelComplete();

    /// <summary>Every restart, before its race-start pass.</summary>
    void OnLevelRestart();
}
