/*
 * Maps the level flow's callbacks to audio states in two separate groups. Music is picked at level
 * load by whether the current level is a boss level, and replaced on completion, while the flow
 * state follows the race itself. No state is kept here, so the last callback to set a group
 * decides what it holds.
 */
using Halvrick.PlayerDataSystem;
using Halvrick.Sound;
using Flow = Halvrick.Sound.SoundIds.STATES.ST_LEVEL_FLOW;
using Music = Halvrick.Sound.SoundIds.STATES.ST_MUSIC_MAIN;

namespace Halvrick.Core.Levels;

/// <summary>The level's music and level-flow states of the sound project, set as the race loop goes.</summary>
public sealed class LevelSoundsController(LevelsPlayerData levelsPlayerData, IAudioEngine audio) : ILevelFlow
{
    public void OnLevelLoaded(LevelFacade level) =>
        audio.SetState(Music.GROUP, levelsPlayerData.IsBossLevelCurrent ? Music.STATE.MUSIC_RACE_BOSS : Music.STATE.MUSIC_RACE_DEFAULT);

    public void OnLevelUnloaded()
    {
    }

    public void OnRaceStart() => audio.SetState(Flow.GROUP, Flow.STATE.LEVEL_RACE);

    public void OnRaceLaunch()
    {
    }

    public void OnFinishCross() => audio.SetState(Flow.GROUP, Flow.STATE.LEVEL_FINISH);

    public void OnRaceFinish(bool isFail)
    {
        // A race that ends without failing leaves the flow state as earlier callbacks set it.
        if (isFail)
        {
            audio.SetState(Flow.GROUP, Flow.STATE.LEVEL_FAIL);
        }
    }

    public void OnRacePostFinish(bool isLevelCompleted) => audio.SetState(Flow.GROUP, Flow.STATE.LEVEL_POSTFINISH);

    public void OnLevelComplete()
    {
        audio.SetState(Flow.GROUP, Flow.STATE.LEVEL_COMPLITE);
        audio.SetState(Music.GROUP, Music.STATE.MUSIC_WIN);
    }

    public void OnLevelRestart()
    {
    }
}
