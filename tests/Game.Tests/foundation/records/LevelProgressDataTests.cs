/*
 * Checks how LevelProgressData saves, hands out and clears the voxel parts of a regular level and
 * of a boss level, which live in two separate slots. Load seeds the store with JSON, installs the
 * record through RecordsRig and returns it; tests then call the record and compare its properties,
 * the stored text or the store's write count. The write count separates changes that are saved at
 * once from those that wait for SaveData.
 */
using Engine.Core;
using Halvrick.PlayerDataSystem;
using VoxelEngine;
using static Halvrick.PlayerDataSystem.LevelProgressData;

namespace Game.Tests.Foundation.Records;

public sealed class LevelProgressDataTests : IDisposable
{
    /// <summary>
    /// Both slots are filled and each field holds a value that differs from its cleared state, so
    /// any unwanted reset shows. The layout must match the record's own output exactly, because one
    /// test compares the whole string.
    /// </summary>
    private const string Saved =
        """{"LevelId":"forest","VoxelParts":[{"State":0,"Bytes":null},{"State":2,"Bytes":null}],"BossLevelId":"dozer","BossVoxelParts":[{"State":1,"Bytes":"BwgJ"}],"TotalReward":250,"TriesCount":4,"Bonuses":[{"Id":"Shield"}]}""";

    private readonly RecordsRig _rig = new();

    public void Dispose() => _rig.Dispose();

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Saving_parts_keeps_one_state_per_part_in_order_with_bytes_only_for_damaged_ones(bool boss)
    {
        var record = Load(Saved);
        var writes = _rig.Store.WriteCount;
        var collapsed = FakeCluster.Collapsed();
        var untouched = FakeCluster.Untouched();
        FakeCluster[] parts = [collapsed, FakeCluster.Damaged(1, 2, 3), untouched];

        if (boss)
        {
            record.SaveBossDestructableVoxels(parts, "spider");
        }
        else
        {
            record.SaveDestructableVoxels(parts, "desert");
        }

        var (id, states, otherId) = boss ? (record.BossLevelId, record.BossVoxelParts, record.LevelId) : (record.LevelId, record.VoxelParts, record.BossLevelId);
        Assert.Equal(boss ? "spider" : "desert", id);
        Assert.Equal([EDestructableVoxelsState.Collapsed, EDestructableVoxelsState.Damaged, EDestructableVoxelsState.Normal], states!.Select(s => s.State));
        Assert.Equal([null, [1, 2, 3], null], states!.Select(s => s.Bytes));
        // Collapsed and untouched parts are fully described by their state, so their voxels must
        // not be serialized at all.
        Assert.Equal((0, 0), (collapsed.Serialized, untouched.Serialized));
        Assert.Equal(boss ? "forest" : "dozer", otherId);
        // Saving parts changes only the record in memory; the store is written by a later save.
        Assert.Equal(writes, _rig.Store.WriteCount);
    }

    /// <summary>
    /// The three ways a part can fail: serialization throws, it returns no bytes, or the part
    /// itself is null.
    /// </summary>
    public static TheoryData<string, ISavableCluster?> BrokenParts => new()
    {
        { "grid cannot be written", new FakeCluster(false, 1, 10, () => throw new IOException("grid is gone")) },
        { "no voxel record", new FakeCluster(false, 1, 10, () => []) },
        { "no part", null },
    };

    [Theory]
    [MemberData(nameof(BrokenParts))]
    public void A_part_that_cannot_be_saved_is_logged_and_the_damage_saved_before_is_kept(string why, ISavableCluster? broken)
    {
        _ = why;
        var record = Load(Saved);

        using var log = Log.Capture();
        // The good part comes first on purpose: a record that replaced its list part by part would
        // already have lost the old damage when the second one fails. The slot must change
        // completely or not at all, level id included.
        record.SaveDestructableVoxels([FakeCluster.Damaged(5), broken!], "desert");
        record.SaveBossDestructableVoxels([broken!], "spider");

        Assert.Equal(2, log.Entries.Count(e => e.Level == LogLevel.Exception));
        // Without this save the stored text would be unchanged simply because nothing was written,
        // and the comparison would prove nothing.
        record.SaveData();
        Assert.Equal(Saved, _rig.Stored<LevelProgressData>());
    }

    [Theory]
    //          keep boss, keep level, what stays of the slots
    [InlineData(false, false, "\"LevelId\":null,\"VoxelParts\":null,\"BossLevelId\":null,\"BossVoxelParts\":null,")]
    [InlineData(true, false, "\"LevelId\":null,\"VoxelParts\":null,\"BossLevelId\":\"dozer\",\"BossVoxelParts\":[{\"State\":1,\"Bytes\":\"BwgJ\"}],")]
    [InlineData(false, true, "\"LevelId\":\"forest\",\"VoxelParts\":[{\"State\":0,\"Bytes\":null},{\"State\":2,\"Bytes\":null}],\"BossLevelId\":null,\"BossVoxelParts\":null,")]
    public void Clearing_drops_the_slots_not_kept_and_starts_reward_and_tries_afresh(bool keepBoss, bool keepLevel, string slots)
    {
        var record = Load(Saved);
        // Progress and RaceReward are not part of the stored JSON, so their reset is checked on
        // the record itself.
        record.Progress = 0.6f;
        record.RaceReward = 30;

        record.ClearProgress(keepBoss, keepLevel);

        // No SaveData call comes before this, so clearing has to write by itself. Bonuses survive
        // in each case.
        Assert.Equal($$"""{{{slots}}"TotalReward":0,"TriesCount":0,"Bonuses":[{"Id":"Shield"}]}""", _rig.Stored<LevelProgressData>());
        Assert.Equal((0f, 0), (record.Progress, record.RaceReward));
    }

    [Fact]
    public void Tries_and_reward_wait_for_the_next_save_while_bonuses_save_at_once()
    {
        var record = Load(Saved);
        var writes = _rig.Store.WriteCount;

        record.IncreaseTriesCount();
        record.TotalReward = 300;
        Assert.Equal((5, 300), (record.TriesCount, record.TotalReward));
        Assert.Equal(writes, _rig.Store.WriteCount);

        // Saving bonuses writes the whole record, so the waiting tries count (4 to 5) and reward
        // (250 to 300) reach the store with it.
        record.SaveBonuses(["Bomb", "RocketLauncher"]);
        Assert.EndsWith("\"TotalReward\":300,\"TriesCount\":5,\"Bonuses\":[{\"Id\":\"Bomb\"},{\"Id\":\"RocketLauncher\"}]}", _rig.Stored<LevelProgressData>(), StringComparison.Ordinal);

        record.ClearBonuses();
        Assert.Null(record.Bonuses);
        Assert.EndsWith("\"Bonuses\":null}", _rig.Stored<LevelProgressData>(), StringComparison.Ordinal);
    }

    [Theory]
    //          level, boss level, monster parts; then whether the saved parts are handed out and what is left saved of either slot
    [InlineData("forest", false, 2, true, "forest|dozer")]
    [InlineData("dozer", true, 1, true, "forest|dozer")]
    [InlineData("desert", false, 2, false, "|dozer")]
    [InlineData("spider", true, 1, false, "forest|")]
    [InlineData("forest", false, 3, false, "|dozer")]
    [InlineData("dozer", true, 2, false, "forest|")]
    public void Saved_parts_are_handed_out_only_for_their_level_and_part_count_and_a_mismatch_clears_only_that_slot(
        string level, bool boss, int partCount, bool handedOut, string left)
    {
        var record = Load(Saved);

        using var log = Log.Capture();
        var parts = record.GetSavedPartsFor(level, boss, partCount);

        Assert.Equal(handedOut, parts is not null);
        Assert.Equal(left, $"{record.LevelId}|{record.BossLevelId}");
        // A warning is expected only when the level matches but the part count does not: "forest"
        // with 3 parts against 2 saved ones warns, while "desert" is just another level and clears
        // the slot silently.
        Assert.Equal(!handedOut && level is "forest" or "dozer", log.Contains(LogLevel.Warning, "parts"));
        if (handedOut)
        {
            Assert.Same(boss ? record.BossVoxelParts : record.VoxelParts, parts);
            Assert.Equal(4, record.TriesCount);
        }
        else
        {
            // A mismatch also restarts the tries, from 4 to 0, and stores that at once; a match
            // leaves them alone.
            Assert.Equal(0, record.TriesCount);
            Assert.Contains("\"TriesCount\":0", _rig.Stored<LevelProgressData>(), StringComparison.Ordinal);
        }
    }

    [Fact]
    public void A_damaged_part_reads_back_as_the_same_voxel_grid_after_a_restart()
    {
        // Three different sizes expose swapped axes, and adding the index makes each filled cell
        // unique, which exposes a wrong order. Every third of the 60 cells is empty, leaving the
        // 40 voxels reported below. The colour exceeds int.MaxValue, so the constant cast needs
        // unchecked.
        var cells = Enumerable.Range(0, 4 * 3 * 5).Select(i => i % 3 == 0 ? 0 : unchecked((int)0xFF336600u) + i).ToArray();
        using var grid = new NativeArray3d<int>(4, 3, 5, cells);
        var record = Load(null);
        record.SaveDestructableVoxels([new FakeCluster(false, 40, 60, () => NativeArray3dSerializer.Serialize(grid, true))], "desert");
        record.SaveData();

        // Installing again plays the restart: the record is then read from the store, not from the
        // object filled above.
        _rig.Install(typeof(LevelProgressData));
        var part = Assert.Single(LevelProgressData.Get().VoxelParts!);

        using var restored = NativeArray3dSerializer.Deserialize(part.Bytes);
        Assert.Equal((4, 3, 5), (restored.SizeX, restored.SizeY, restored.SizeZ));
        Assert.Equal(cells, restored.ToArray());
    }

    private LevelProgressData Load(string? stored)
    {
        if (stored is not null)
        {
            // The store must be seeded before Install and Get, or the record would start without
            // these values. Passing null leaves the store empty.
            _rig.Store.SetString("PlayerData_LevelProgressData", stored);
        }

        _rig.Install(typeof(LevelProgressData));
        return LevelProgressData.Get();
    }
}
