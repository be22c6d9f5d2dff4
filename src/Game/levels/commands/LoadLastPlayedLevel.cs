using Engine.Core;
using Halvrick.Commands;
using Halvrick.PlayerDataSystem;

namespace Halvrick.Core.Levels.Commands;

/// <summary>
/// Loads the level that was being played when the game was left (its boss level when a boss level was
/// current), unless the remote order has dropped it or backup levels are standing in for a level whose
/// content could not be fetched; otherwise the level that is due. It completes once
/// a level is loaded, or once the load has failed and been logged, so the start-up and the garage's
/// return never hang behind the transition screen.
/// </summary>
public sealed class LoadLastPlayedLevel(
    LevelChanger levelChanger,
    IRemoteLevelsConfigurator remoteLevelsConfigurator,
    LevelProgressData levelProgressData,
    LevelsPlayerData levelsPlayerData) : AsyncCommand
{
    /// <summary>Resumes the saved level; false when there is none to resume or it could not be loaded.</summary>
    public async Task<bool> TryLoadSavedLevel()
    {
        if (levelProgressData is null)
        {
            return false;
        }

        string? savedId = null;
        try
        {
            // In backup mode the saved level is a stand-in: the level that is due is tried again first.
            if (levelsPlayerData.IsBackupCounterActive)
            {
                return false;
            }

            var isBoss = levelsPlayerData.IsBossLevelCurrent;
            savedId = isBoss ? levelProgressData.BossLevelId : levelProgressData.LevelId;
            if (string.IsNullOrEmpty(savedId) || remoteLevelsConfigurator.IsExcluded(savedId, isBoss))
            {
                return false;
            }

            await levelChanger.LoadLevelAsync(savedId, isBoss);
            return levelChanger.CurrentLevel is not null;
        }
        catch (Exception e)
        {
            // Not every failure passes through the level service's own log (a refused load, a failing
            // remote list); the player lands on the level that is due, and the reason is kept here.
            Log.Warning($"The saved level \"{savedId}\" could not be resumed ({e.Message}); the level that is due is loaded instead");
            return false;
        }
    }

    protected override async Task ExecuteAsync()
    {
        if (!await TryLoadSavedLevel())
        {
            await levelChanger.LoadLevel();
        }
    }
}
