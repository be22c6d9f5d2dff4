using Engine.Core;
using Halvrick.Remote;
using Halvrick.Utils;

namespace Halvrick.PlayerDataSystem;

/// <summary>
/// The player's place in the level order: the regular, backup and boss indices, the finished levels and
/// the races run. The indices here only count on (or are set); wrapping them round the level list is the
/// level service's business. Counters stop at the largest value instead of wrapping to a negative one.
/// </summary>
[InitPlayerData]
public sealed partial class LevelsPlayerData : PlayerDataBase<LevelsPlayerData.Data, LevelsPlayerData>, ILevelIndexSource, ITriesCountSource
{
    private const int LevelTryIdLength = 6;

    private bool _isLevelTryIdDirty;

    /// <summary>Raised with the finished-levels count after each <see cref="IncreaseFinishedLevelsCount"/>.</summary>
    public event Action<int>? OnFinishedLevelsCountChangedEvent;

    /// <summary>Raised when a current boss level is left.</summary>
    public event Action? OnBossLevelsCountChangedEvent;

    public int CurrentLevelIndex => data.CurrentLevelIndex;

    public int BackupLevelIndex => data.BackupLevelIndex;

    /// <summary>The index of the next boss level.</summary>
    public int BossLevelIndex => data.CurrentBossLevelIndex;

    /// <summary>The finished-levels count at which the last boss level was left.</summary>
    public int BossRevealLevelIndex => data.BossRevealLevelIndex;

    public int FinishedLevelsCount => data.FinishedLevelsCount;

    public int TotalTriesCount => data.TotalTriesCount;

    /// <summary>Does not save.</summary>
    public bool IsBackupCounterActive
    {
        get => data.IsBackupCounterActive;
        set => data.IsBackupCounterActive = value;
    }

    /// <summary>Saves at once.</summary>
    public bool IsBossLevelCurrent
    {
        get => data.IsBossLevelCurrent;
        set
        {
            data.IsBossLevelCurrent = value;
            SaveData();
        }
    }

    public int ActualLevelIndex => data.IsBackupCounterActive ? data.BackupLevelIndex : data.CurrentLevelIndex;

    /// <summary>The id the level and race analytics carry for the current series of tries. Not stored.</summary>
    public string? LevelTryId { get; set; }

    public void IncreaseTotalTriesCount()
    {
        data.TotalTriesCount = RecordCounters.Increment(data.TotalTriesCount);
        SaveData();
    }

    /// <summary>
    /// Puts the player at a regular level: both the current and the backup index. Leaving a boss level on
    /// the way counts as leaving it. A negative index is refused with an error in the log.
    /// </summary>
    public void SetActualLevelIndex(int levelIndex, bool autoSave)
    {
        if (levelIndex < 0)
        {
            Log.Error($"LevelsPlayerData: refused the level index {levelIndex}; level indices are never negative");
            return;
        }

        // Leaving the boss level is told before the regular index moves: a listener still reads the
        // index the player left it from.
        if (LeaveBossLevel())
        {
            OnBossLevelsCountChangedEvent.SafeInvoke();
        }

        data.CurrentLevelIndex = levelIndex;
        data.BackupLevelIndex = levelIndex;

        if (autoSave)
        {
            SaveData();
        }
    }

    /// <summary>Moves on from the level just won: the boss index after a boss level, else the backup or the current index.</summary>
    public void IncreaseActualLevelIndex(bool autoSave)
    {
        if (LeaveBossLevel())
        {
            data.CurrentBossLevelIndex = RecordCounters.Increment(data.CurrentBossLevelIndex);
            OnBossLevelsCountChangedEvent.SafeInvoke();
        }
        else if (data.IsBackupCounterActive)
        {
            data.BackupLevelIndex = RecordCounters.Increment(data.BackupLevelIndex);
        }
        else
        {
            data.CurrentLevelIndex = RecordCounters.Increment(data.CurrentLevelIndex);
        }

        if (autoSave)
        {
            SaveData();
        }
    }

    /// <summary>Counts a won regular level; a boss level is not counted, yet the event is raised and the record saved all the same.</summary>
    public void IncreaseFinishedLevelsCount()
    {
        if (!data.IsBossLevelCurrent)
        {
            data.FinishedLevelsCount = RecordCounters.Increment(data.FinishedLevelsCount);
        }

        OnFinishedLevelsCountChangedEvent.SafeInvoke(data.FinishedLevelsCount);
        SaveData();
    }

    /// <summary>The next <see cref="RegenerateLevelTryIdIfDirty"/> draws a new try id.</summary>
    public void SetLevelTryIdDirty() => _isLevelTryIdDirty = true;

    /// <summary>When there is no try id yet or it was marked stale: a new one from the total tries count.</summary>
    public void RegenerateLevelTryIdIfDirty()
    {
        if (string.IsNullOrEmpty(LevelTryId) || _isLevelTryIdDirty)
        {
            LevelTryId = HashGenerationHelper.IntToString(data.TotalTriesCount, LevelTryIdLength);
            _isLevelTryIdDirty = false;
        }
    }

    private bool LeaveBossLevel()
    {
        if (!data.IsBossLevelCurrent)
        {
            return false;
        }

        data.IsBossLevelCurrent = false;
        data.BossRevealLevelIndex = data.FinishedLevelsCount;
        return true;
    }
}
