/*
 * Checks the level counters in LevelsPlayerData: which index a win advances, when events are
 * raised, and which changes are stored at once. Load seeds one fixed set of values with only the
 * boss and backup flags varying, so each expected number can be read against the same start.
 * Listen notes events in order, and the store's write count shows whether a call saved. Boss
 * progress takes precedence over the backup counter, which in turn takes precedence over the
 * current index.
 */
using Engine.Core;
using Halvrick.PlayerDataSystem;

namespace Game.Tests.Foundation.Records;

public sealed class LevelsPlayerDataTests : IDisposable
{
    private readonly RecordsRig _rig = new();

    public void Dispose() => _rig.Dispose();

    /// <summary>
    /// Without flags the current index goes from 4 to 5, and with the backup counter active the
    /// backup goes from 9 to 10. A boss win moves only the boss index, from 1 to 2, even with the
    /// backup counter on, and sets the reveal index to the finished count of 7.
    /// </summary>
    [Theory]
    //          boss level current, backup counter active, auto save; then current, backup and boss index, reveal index, boss event raised
    [InlineData(false, false, true, 5, 9, 1, 2, false)]
    [InlineData(false, true, true, 4, 10, 1, 2, false)]
    [InlineData(true, false, true, 4, 9, 2, 7, true)]
    [InlineData(true, true, false, 4, 9, 2, 7, true)]
    public void Winning_a_level_advances_exactly_one_index(
        bool boss, bool backup, bool autoSave, int current, int backupIndex, int bossIndex, int reveal, bool bossEvent)
    {
        var record = Load(boss, backup);
        var events = Listen(record);
        var writes = _rig.Store.WriteCount;

        record.IncreaseActualLevelIndex(autoSave);

        Assert.Equal((current, backupIndex, bossIndex, reveal), (record.CurrentLevelIndex, record.BackupLevelIndex, record.BossLevelIndex, record.BossRevealLevelIndex));
        Assert.False(record.IsBossLevelCurrent);
        Assert.Equal(backup, record.IsBackupCounterActive);
        Assert.Equal(bossEvent ? ["boss left"] : [], events);
        // With auto save off nothing may be written, even though a boss win also clears the boss
        // flag, whose setter normally saves at once.
        Assert.Equal(autoSave, _rig.Store.WriteCount > writes);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Setting_the_level_index_tells_of_a_left_boss_level_before_the_indices_move(bool boss)
    {
        var record = Load(boss, backup: true);
        var seen = new List<string>();
        // The handler captures the record as it is when the event is raised: the boss flag is
        // already cleared and the reveal index is 7, but the indices still read 4 and 9. A
        // subscriber therefore sees the level being left, not the new one.
        record.OnBossLevelsCountChangedEvent += () => seen.Add($"{record.CurrentLevelIndex} {record.BackupLevelIndex} {record.BossRevealLevelIndex} {record.IsBossLevelCurrent}");

        record.SetActualLevelIndex(5, autoSave: true);

        // Current and backup index are set together, so the actual index is 5 whichever counter is
        // active. The boss index stays at 1, because jumping to a level is not a boss win.
        Assert.Equal((5, 5, 5, 1), (record.CurrentLevelIndex, record.BackupLevelIndex, record.ActualLevelIndex, record.BossLevelIndex));
        Assert.False(record.IsBossLevelCurrent);
        Assert.Equal(boss ? 7 : 2, record.BossRevealLevelIndex);
        Assert.Equal(boss ? ["4 9 7 False"] : [], seen);
        Assert.Contains("\"CurrentLevelIndex\":5,\"BackupLevelIndex\":5", _rig.Stored<LevelsPlayerData>(), StringComparison.Ordinal);
    }

    [Fact]
    public void A_negative_level_index_is_refused()
    {
        var record = Load(boss: true, backup: false);
        var before = _rig.Stored<LevelsPlayerData>();

        using var log = Log.Capture();
        // The record starts on a boss level, so the check also shows that a refused call does not
        // clear the boss flag or save.
        record.SetActualLevelIndex(-1, autoSave: true);

        Assert.True(log.Contains(LogLevel.Error, "-1"));
        Assert.Equal((4, 9, true), (record.CurrentLevelIndex, record.BackupLevelIndex, record.IsBossLevelCurrent));
        Assert.Equal(before, _rig.Stored<LevelsPlayerData>());
    }

    [Theory]
    [InlineData(false, 8)]
    [InlineData(true, 7)]
    public void Finishing_a_level_counts_only_regular_levels_but_always_tells_and_saves(bool boss, int finished)
    {
        var record = Load(boss, backup: false);
        var events = Listen(record);

        // On a boss level the count stays at 7, yet the event still carries 7 and the record is
        // still stored; subscribers cannot take the event as proof of a change.
        record.IncreaseFinishedLevelsCount();

        Assert.Equal(finished, record.FinishedLevelsCount);
        Assert.Equal([$"finished {finished}"], events);
        Assert.Contains($"\"FinishedLevelsCount\":{finished},", _rig.Stored<LevelsPlayerData>(), StringComparison.Ordinal);
    }

    [Fact]
    public void The_boss_flag_saves_at_once_and_the_backup_flag_waits_for_the_next_save()
    {
        var record = Load(boss: false, backup: false);
        var writes = _rig.Store.WriteCount;

        // The flag selects which index ActualLevelIndex returns, 9 from the backup or 4 from the
        // current one, without moving either.
        record.IsBackupCounterActive = true;
        Assert.Equal(writes, _rig.Store.WriteCount);
        Assert.Equal(9, record.ActualLevelIndex);
        record.IsBackupCounterActive = false;
        Assert.Equal(4, record.ActualLevelIndex);

        record.IsBossLevelCurrent = true;
        // The boss flag's setter stores the whole record, so the waiting backup flag is written
        // along with it.
        Assert.EndsWith("\"IsBackupCounterActive\":false,\"IsBossLevelCurrent\":true}", _rig.Stored<LevelsPlayerData>(), StringComparison.Ordinal);

        record.IncreaseTotalTriesCount();
        Assert.Equal(4, record.TotalTriesCount);
        Assert.Contains("\"TotalTriesCount\":4,", _rig.Stored<LevelsPlayerData>(), StringComparison.Ordinal);
    }

    [Fact]
    public void Counters_at_the_largest_value_stay_there_instead_of_turning_negative()
    {
        const int max = int.MaxValue;
        _rig.Store.SetString("PlayerData_LevelsPlayerData", $$"""{"CurrentLevelIndex":{{max}},"BackupLevelIndex":{{max}},"CurrentBossLevelIndex":{{max}},"FinishedLevelsCount":{{max}},"TotalTriesCount":{{max}}}""");
        _rig.Install(typeof(LevelsPlayerData));
        var record = LevelsPlayerData.Get();

        // The order matters: each of the three calls must meet a different counter. The first hits
        // the current index, the second the backup once its flag is on, and the third the boss
        // index, which wins over the backup. A plain increment would wrap to int.MinValue.
        record.IncreaseActualLevelIndex(true);
        record.IsBackupCounterActive = true;
        record.IncreaseActualLevelIndex(true);
        record.IsBossLevelCurrent = true;
        record.IncreaseActualLevelIndex(true);
        record.IncreaseFinishedLevelsCount();
        record.IncreaseTotalTriesCount();

        Assert.Equal([max, max, max, max, max], [record.CurrentLevelIndex, record.BackupLevelIndex, record.BossLevelIndex, record.FinishedLevelsCount, record.TotalTriesCount]);
    }

    [Fact]
    public void The_try_id_is_drawn_from_the_total_tries_when_missing_or_stale_and_kept_otherwise()
    {
        var record = Load(boss: false, backup: false);
        Assert.Null(record.LevelTryId);

        record.RegenerateLevelTryIdIfDirty();
        Assert.Equal("eccbc8", record.LevelTryId);

        // More tries alone do not replace the id: it keeps the value drawn at 3 tries until it is
        // marked dirty, and only then is it drawn again from 4.
        record.IncreaseTotalTriesCount();
        record.RegenerateLevelTryIdIfDirty();
        Assert.Equal("eccbc8", record.LevelTryId);

        record.SetLevelTryIdDirty();
        record.RegenerateLevelTryIdIfDirty();
        Assert.Equal("a87ff6", record.LevelTryId);

        record.LevelTryId = "chosen";
        record.RegenerateLevelTryIdIfDirty();
        Assert.Equal("chosen", record.LevelTryId);

        // An empty id counts as missing, so it is drawn again without a dirty mark. The total is
        // still 4, so the same value returns: the id depends only on the tries count.
        record.LevelTryId = string.Empty;
        record.RegenerateLevelTryIdIfDirty();
        Assert.Equal("a87ff6", record.LevelTryId);

        record.SaveData();
        // The id lives only in memory; even a full save must leave it out of the stored text.
        Assert.DoesNotContain("a87ff6", _rig.Stored<LevelsPlayerData>(), StringComparison.Ordinal);
    }

    private static List<string> Listen(LevelsPlayerData record)
    {
        var events = new List<string>();
        record.OnBossLevelsCountChangedEvent += () => events.Add("boss left");
        record.OnFinishedLevelsCountChangedEvent += count => events.Add($"finished {count}");
        return events;
    }

    /// <summary>Current index 4, backup 9, boss 1, boss left at 2 finished levels, 7 finished, 3 tries.</summary>
    private LevelsPlayerData Load(bool boss, bool backup)
    {
        // The store is filled before Install so that Get returns these values. The flags are
        // spelled out because C# formats a bool as "True", which is not valid JSON.
        _rig.Store.SetString(
            "PlayerData_LevelsPlayerData",
            $$"""{"CurrentLevelIndex":4,"BackupLevelIndex":9,"CurrentBossLevelIndex":1,"BossRevealLevelIndex":2,"FinishedLevelsCount":7,"TotalTriesCount":3,"IsBackupCounterActive":{{(backup ? "true" : "false")}},"IsBossLevelCurrent":{{(boss ? "true" : "false")}}}""");
        _rig.Install(typeof(LevelsPlayerData));
        return LevelsPlayerData.Get();
    }
}
