namespace Halvrick.Core.Levels;

/// <summary>A point in a level's life that scenery can follow, as the level's events name them.</summary>
public enum LevelMoment
{
    None,
    LevelLoaded,
    RaceStart,
    RaceLaunch,
    FinishCross,
    RaceFinish,
    LevelComplete,
    LevelRestart,
}
