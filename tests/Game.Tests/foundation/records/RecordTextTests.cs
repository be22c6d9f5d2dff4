/*
 * Pins the JSON text that the player records write to the preference store, and how they behave on
 * an empty or partly filled store. Each test asks RecordsRig for a registry over one in-memory
 * store and then reaches the records through their static Get(), so Install has to come first. A
 * theory row names an entry in Records, which gives the type to install and the operations that
 * fill it, and SaveAll writes the text to compare. Installing again over the same store stands for
 * the next run of the game.
 */
using Engine.Core;
using Halvrick.PlayerDataSystem;

namespace Game.Tests.Foundation.Records;

/// <summary>The stored text of each record is what players have on disk: these pin it character for character.</summary>
public sealed class RecordTextTests : IDisposable
{
    /// <summary>Brings each record to non-default values through its own operations.</summary>
    private static readonly Dictionary<string, (Type Type, Action Fill)> Records = new()
    {
        ["CommonPlayerData"] = (typeof(CommonPlayerData), () => CommonPlayerData.Get().IsBossPopupShowed = true),
        ["PlayerSoftCurrencyData"] = (typeof(PlayerSoftCurrencyData), () => PlayerSoftCurrencyData.Get().Add(1234, autoSave: false)),
        ["LevelsPlayerData"] = (typeof(LevelsPlayerData), () =>
        {
            // The two flags steer IncreaseActualLevelIndex: with the backup counter active the
            // backup index ends at 7 while CurrentLevelIndex stays at 6, and with the boss flag up
            // the boss index ends at 1.
            var levels = LevelsPlayerData.Get();
            levels.SetActualLevelIndex(6, false);
            levels.IsBackupCounterActive = true;
            levels.IncreaseActualLevelIndex(false);
            levels.IncreaseFinishedLevelsCount();
            levels.IncreaseFinishedLevelsCount();
            levels.IsBossLevelCurrent = true;
            levels.IncreaseActualLevelIndex(false);
            levels.IncreaseTotalTriesCount();
            levels.IsBossLevelCurrent = true;
            // Third call in this fill, made with the boss flag up; the expected text still has
            // FinishedLevelsCount at 2.
            levels.IncreaseFinishedLevelsCount();
        }
        ),
        ["LevelProgressData"] = (typeof(LevelProgressData), () =>
        {
            var progress = LevelProgressData.Get();
            // One cluster of each state, so the text shows State 2, 1 and 0 in this order. Only
            // the damaged one carries bytes: 1, 2, 3, 250 become the Base64 text AQID+g==, and the
            // other two store null.
            progress.SaveDestructableVoxels([FakeCluster.Collapsed(), FakeCluster.Damaged(1, 2, 3, 250), FakeCluster.Untouched()], "level_03");
            progress.TotalReward = 120;
            progress.IncreaseTriesCount();
            progress.IncreaseTriesCount();
            progress.SaveBonuses(["Bomb"]);
        }
        ),
        ["MainScreenRewardedPlayerData"] = (typeof(MainScreenRewardedPlayerData), () =>
        {
            var rewarded = MainScreenRewardedPlayerData.Get();
            // Two grants bring both counters to 2, ResetForTry clears only the per-try one, and
            // the last grant leaves 1 per try and 3 per level.
            rewarded.ResetForLevel(4);
            rewarded.CountGrant();
            rewarded.CountGrant();
            rewarded.ResetForTry();
            rewarded.CountGrant();
        }
        ),
    };

    private readonly RecordsRig _rig = new();

    public void Dispose() => _rig.Dispose();

    [Theory]
    [InlineData("CommonPlayerData", """{"IsBossPopupShowed":true}""")]
    [InlineData("PlayerSoftCurrencyData", """{"Count":1234}""")]
    [InlineData("LevelsPlayerData", """{"CurrentLevelIndex":6,"BackupLevelIndex":7,"CurrentBossLevelIndex":1,"BossRevealLevelIndex":2,"FinishedLevelsCount":2,"TotalTriesCount":1,"IsBackupCounterActive":true,"IsBossLevelCurrent":true}""")]
    [InlineData("LevelProgressData", """{"LevelId":"level_03","VoxelParts":[{"State":2,"Bytes":null},{"State":1,"Bytes":"AQID+g=="},{"State":0,"Bytes":null}],"BossLevelId":null,"BossVoxelParts":null,"TotalReward":120,"TriesCount":2,"Bonuses":[{"Id":"Bomb"}]}""")]
    [InlineData("MainScreenRewardedPlayerData", """{"Level":4,"CountPerTry":1,"CountPerLevel":3,"TryCount":0}""")]
    public void Each_record_is_stored_as_exactly_this_text_and_reads_back_to_it(string name, string text)
    {
        var (type, fill) = Records[name];
        var registry = _rig.Install(type);
        // The fill calls the static Get(), so it must run after Install has made the new world
        // current.
        fill();
        // Some fills pass autoSave as false, so the text is complete only after this explicit
        // save.
        registry.SaveAll();
        // The key prefix is spelled out here instead of taken from the provider's constant, so a
        // changed prefix fails the test too: saved games are found by this key.
        Assert.Equal(text, _rig.Store.GetString("PlayerData_" + name));

        // A later run reads every member back: saving it unchanged gives the same text.
        _rig.Install(type).SaveAll();
        Assert.Equal(text, _rig.Store.GetString("PlayerData_" + name));
    }

    [Fact]
    public void An_empty_store_gives_every_record_its_defaults_and_writes_nothing()
    {
        using var log = Log.Capture();
        // The record types are searched for in the assembly, so a newly added record also falls
        // under the no-write and no-warning checks below.
        var registry = _rig.Install([.. PlayerDataProvider.FindRecordTypes(typeof(PlayerDataProvider).Assembly)]);

        Assert.False(CommonPlayerData.Get().IsBossPopupShowed);
        var currency = PlayerSoftCurrencyData.Get();
        // A price of 0 is affordable with an empty balance, a price of 1 is not.
        Assert.Equal((0, 0, true, false), (currency.Count, currency.DisplayCount, currency.HasEnought(0), currency.HasEnought(1)));
        var levels = LevelsPlayerData.Get();
        Assert.Equal([0, 0, 0, 0, 0, 0, 0], [levels.CurrentLevelIndex, levels.BackupLevelIndex, levels.BossLevelIndex, levels.BossRevealLevelIndex, levels.FinishedLevelsCount, levels.TotalTriesCount, levels.ActualLevelIndex]);
        Assert.Equal((false, false, null), (levels.IsBackupCounterActive, levels.IsBossLevelCurrent, levels.LevelTryId));
        var progress = LevelProgressData.Get();
        Assert.Equal((null, null, null, null, null), (progress.LevelId, progress.VoxelParts, progress.BossLevelId, progress.BossVoxelParts, progress.Bonuses));
        Assert.Equal((0, 0, 0f, 0), (progress.TotalReward, progress.TriesCount, progress.Progress, progress.RaceReward));
        var rewarded = MainScreenRewardedPlayerData.Get();
        Assert.Equal((0, 0, 0), (rewarded.Level, rewarded.CountPerTry, rewarded.CountPerLevel));
        // Reading defaults must leave the store alone; only the explicit SaveAll further down
        // writes them.
        Assert.Equal(0, _rig.Store.WriteCount);
        Assert.False(log.Any(LogLevel.Warning));
        Assert.DoesNotContain(log.Entries, e => e.Message.EndsWith(" is loaded", StringComparison.Ordinal));

        registry.SaveAll();
        // Nulls and zeros are written out instead of being skipped, and computed members such as
        // Progress and RaceReward do not appear in the text.
        Assert.Equal("""{"LevelId":null,"VoxelParts":null,"BossLevelId":null,"BossVoxelParts":null,"TotalReward":0,"TriesCount":0,"Bonuses":null}""", _rig.Stored<LevelProgressData>());
        Assert.Equal("""{"CurrentLevelIndex":0,"BackupLevelIndex":0,"CurrentBossLevelIndex":0,"BossRevealLevelIndex":0,"FinishedLevelsCount":0,"TotalTriesCount":0,"IsBackupCounterActive":false,"IsBossLevelCurrent":false}""", _rig.Stored<LevelsPlayerData>());
    }

    [Fact]
    public void The_rewarded_counters_start_afresh_for_a_new_level_and_a_new_try()
    {
        // The seeded text has no TryCount; it loads without one, and the next save writes it as 0.
        _rig.Store.SetString("PlayerData_MainScreenRewardedPlayerData", """{"Level":4,"CountPerTry":1,"CountPerLevel":3}""");
        _rig.Install(typeof(MainScreenRewardedPlayerData));
        var rewarded = MainScreenRewardedPlayerData.Get();
        // Taken after loading, so the comparison below counts only what ResetForLevel writes.
        var writes = _rig.Store.WriteCount;

        // Naming the level already stored is a no-op: it returns false, keeps the counters and
        // does not write.
        Assert.False(rewarded.ResetForLevel(4));
        Assert.Equal(writes, _rig.Store.WriteCount);

        rewarded.CountGrant();
        Assert.Equal("""{"Level":4,"CountPerTry":2,"CountPerLevel":4,"TryCount":0}""", _rig.Stored<MainScreenRewardedPlayerData>());

        rewarded.ResetForTry();
        Assert.Equal("""{"Level":4,"CountPerTry":0,"CountPerLevel":4,"TryCount":0}""", _rig.Stored<MainScreenRewardedPlayerData>());

        Assert.True(rewarded.ResetForLevel(5));
        Assert.Equal("""{"Level":5,"CountPerTry":0,"CountPerLevel":0,"TryCount":0}""", _rig.Stored<MainScreenRewardedPlayerData>());

        // Plain setters change the record in memory only. The stored text stays at level 5 with
        // zero counters, unlike after CountGrant and the two resets, which save by themselves.
        rewarded.Level = 9;
        rewarded.CountPerTry = 2;
        rewarded.CountPerLevel = 7;
        Assert.Equal("""{"Level":5,"CountPerTry":0,"CountPerLevel":0,"TryCount":0}""", _rig.Stored<MainScreenRewardedPlayerData>());
    }
}
