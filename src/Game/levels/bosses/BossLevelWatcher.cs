using Engine.Di;
using Halvrick.PlayerDataSystem;
using Halvrick.Vehicles;

namespace Halvrick.Core.Levels;

/// <summary>
/// Counts the regular levels still to finish before the next boss level opens: after the first boss's
/// place in the player's progress, then after the boss level last left. In a game without boss levels no
/// boss ever opens and nothing is announced.
/// </summary>
public sealed class BossLevelWatcher(LevelChanger levelChanger, LevelsPlayerData levelsPlayerData, CommonPlayerData commonPlayerData) : IInitializable, IDisposable, IBossLevelWatcher
{
    private BossLevelConfig? _bossLevelConfig;

    /// <summary>Regular levels still to finish before the next boss opens; never below 0.</summary>
    public int LevelsBeforeOpen { get; private set; }

    /// <summary>The next boss's <see cref="BossLevelConfig.LevelsToComplete"/>; 0 without boss levels.</summary>
    public int LevelsToComplete => _bossLevelConfig?.LevelsToComplete ?? 0;

    public bool HasBossLevels => _bossLevelConfig is not null;

    public bool IsBossOpen => HasBossLevels && LevelsBeforeOpen == 0;

    /// <summary>True until the first boss has been revealed while the player is still short of the point where its counter shows.</summary>
    public bool IsFirstTimeShow { get; private set; } = true;

    public bool IsCurrentBossLevel => levelsPlayerData.IsBossLevelCurrent;

    public bool NeedShowBossPopupNotification => IsBossOpen && !commonPlayerData.IsBossPopupShowed;

    public BossLevelConfig? NextBossLevelConfig => _bossLevelConfig;

    public void Initialize()
    {
        levelsPlayerData.OnFinishedLevelsCountChangedEvent += OnFinishedLevelsCountChanged;
        levelsPlayerData.OnBossLevelsCountChangedEvent += CalculateLevelsBeforeOpen;
        CalculateLevelsBeforeOpen();
    }

    /// <summary>Called by the boss popup once it has shown; the announcement is made once per player.</summary>
    public void OnBossPopupNotification()
    {
        commonPlayerData.IsBossPopupShowed = true;
        commonPlayerData.SaveData();
    }

    public void Dispose()
    {
        levelsPlayerData.OnFinishedLevelsCountChangedEvent -= OnFinishedLevelsCountChanged;
        levelsPlayerData.OnBossLevelsCountChangedEvent -= CalculateLevelsBeforeOpen;
    }

    private void OnFinishedLevelsCountChanged(int finishedLevelsCount) => CalculateLevelsBeforeOpen();

    private void CalculateLevelsBeforeOpen()
    {
        var reveal = levelsPlayerData.BossRevealLevelIndex;
        var finished = levelsPlayerData.FinishedLevelsCount;
        var firstShow = levelChanger.BossFirstTimeShowLevelIndex;
        IsFirstTimeShow = reveal == 0 && finished < firstShow - 1;
        var offset = reveal == 0 ? firstShow - 1 : 0;
        _bossLevelConfig = levelChanger.GetNextBossLevelConfig();
        if (_bossLevelConfig is null)
        {
            LevelsBeforeOpen = 0;
            return;
        }

        // In long arithmetic, so huge stored counters cannot wrap the count round to an open boss.
        var before = (long)_bossLevelConfig.LevelsToComplete + offset + reveal - finished;
        LevelsBeforeOpen = (int)Math.Clamp(before, 0, int.MaxValue);
    }
}
