/*
 * Holds the level indices, counters and flags that LevelsPlayerData changes and saves.
 */
namespace Halvrick.PlayerDataSystem;

public sealed partial class LevelsPlayerData
{
    public sealed class Data
    {
        public int CurrentLevelIndex;
        public int BackupLevelIndex;
        public int CurrentBossLevelIndex;
        /// <summary>
        /// Copied from FinishedLevelsCount whenever LeaveBossLevel clears IsBossLevelCurrent.
        /// </summary>
        public int BossRevealLevelIndex;
        public int FinishedLevelsCount;
        public int TotalTriesCount;
        public bool IsBackupCounterActive;
        public bool IsBossLevelCurrent;
    }
}
