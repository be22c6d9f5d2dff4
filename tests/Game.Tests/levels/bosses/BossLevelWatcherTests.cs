/*
 * Checks when the watcher opens a boss level and announces its popup, as finished levels add up in
 * the player data. Each test resolves the watcher first and changes the data afterwards, so its
 * answers must follow the live record.
 */
using Halvrick.Core.Levels;

namespace Game.Tests.Levels.Bosses;

public sealed class BossLevelWatcherTests
{
    /// <summary>
    /// With a first show at 5 and a first count of 3, the boss opens at (5 - 1) + 3 = 7 finished
    /// levels: 0 leaves 7, 4 leaves 3, and 20 stays at 0 without going negative.
    /// </summary>
    [Theory]
    [InlineData(0, 7, true, false)]
    [InlineData(4, 3, false, false)]
    [InlineData(7, 0, false, true)]
    [InlineData(20, 0, false, true)]
    public void Before_the_first_boss_the_count_runs_from_its_place_in_the_progress(int finished, int before, bool firstTime, bool open)
    {
        using var rig = new LevelsRig(Levels(firstShow: 5, 3, 4));
        var watcher = rig.Resolve<BossLevelWatcher>();

        Finish(rig, finished);

        Assert.Equal((before, firstTime, open), (watcher.LevelsBeforeOpen, watcher.IsFirstTimeShow, watcher.IsBossOpen));
        Assert.Equal(open, watcher.NeedShowBossPopupNotification);
    }

    [Fact]
    public void After_a_boss_level_is_left_the_next_boss_counts_from_there_and_the_popup_is_announced_once()
    {
        using var rig = new LevelsRig(Levels(firstShow: 5, 3, 4));
        var watcher = rig.Resolve<BossLevelWatcher>();
        Finish(rig, 12);
        watcher.OnBossPopupNotification();
        Assert.False(watcher.NeedShowBossPopupNotification);

        rig.LevelsPlayerData.IsBossLevelCurrent = true;
        Assert.True(watcher.IsCurrentBossLevel);
        // The boss flag has to be set before this step, which then counts as leaving a boss level.
        // The next boss starts at its full 4, so the levels finished beyond 7 are not credited to
        // it.
        rig.LevelsPlayerData.IncreaseActualLevelIndex(autoSave: true);

        Assert.Equal((4, 4), (watcher.LevelsToComplete, watcher.LevelsBeforeOpen));
        Finish(rig, 4);
        Assert.True(watcher.IsBossOpen);
        Assert.False(watcher.NeedShowBossPopupNotification);
        // Looks in the stored text, so a flag changed only in memory would fail.
        Assert.Contains("\"IsBossPopupShowed\":true", rig.Store.GetString("PlayerData_CommonPlayerData"), StringComparison.Ordinal);
    }

    [Fact]
    public void Without_boss_levels_no_boss_ever_opens_or_is_announced()
    {
        using var rig = new LevelsRig(LevelsRig.Data("L1"));
        var watcher = rig.Resolve<BossLevelWatcher>();

        Finish(rig, 30);

        Assert.Equal((0, 0, false, false), (watcher.LevelsBeforeOpen, watcher.LevelsToComplete, watcher.IsBossOpen, watcher.NeedShowBossPopupNotification));
    }

    private static void Finish(LevelsRig rig, int levels)
    {
        // Adds to the count already there: 12 and then 4 make 16.
        for (var i = 0; i < levels; i++)
        {
            rig.LevelsPlayerData.IncreaseFinishedLevelsCount();
        }
    }

    private static LevelsData Levels(int firstShow, params int[] levelsToComplete) => LevelsData.Create(
        [LevelsRig.Level("L1")],
        levelsToComplete.Select((l, i) => new BossLevelConfig { LevelConfigProvider = LevelsRig.Level($"B{i + 1}"), LevelsToComplete = l }),
        bossFirstShowLevelIndex: firstShow);
}
