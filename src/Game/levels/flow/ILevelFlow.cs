namespace Halvrick.Core.Levels;

/// <summary>A level handler: told of every step of a level's life, in the order the level's installer binds the handlers.</summary>
public interface ILevelFlow
{
    void OnLevelLoaded(LevelFacade level);

    void OnLevelUnloaded();

    void OnRaceStart();

    void OnRaceLaunch();

    void OnFinishCross();

    void OnRaceFinish(bool isFail);

    void OnRacePostFinish(bool isLevelCompleted);

    void OnLevelComplete();

    void OnLevelRestart();
}
