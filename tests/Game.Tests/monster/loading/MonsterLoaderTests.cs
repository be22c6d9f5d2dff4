/*
 * Loads levels through a LevelsRig and checks how saved monster damage is put back on the parts,
 * refused or dropped. Progress keeps two slots, one for regular and one for boss levels, each tied
 * to a level id, and a load reads the slot of its own kind. A test first registers monster
 * templates and writes the saved records, then runs the load and inspects the parts of the current
 * level. The later tests stop a load halfway, with a gate on the templates or with disabled parts,
 * to look at event order and unloading.
 */
using Engine.Core;
using Game.Tests.Foundation.Records;
using Game.Tests.Levels;
using Halvrick.Core.Levels;
using Halvrick.Monster;
using Halvrick.PlayerDataSystem;
using VoxelEngine;
using static Halvrick.PlayerDataSystem.LevelProgressData;

namespace Game.Tests.Monster.Loading;

public sealed class MonsterLoaderTests
{
    /// <summary>
    /// Voxel count of an undamaged template part, the yardstick for a part that took no saved
    /// damage.
    /// </summary>
    private const int Whole = FakeMonsterTemplates.PartVoxels;

    [Theory]
    [InlineData(false, "L1", "B9", 40)]
    [InlineData(true, "L9", "B1", 60)]
    public void Saved_damage_of_this_level_comes_back_part_by_part_from_its_own_slot(bool isBoss, string regularSlot, string bossSlot, int restored)
    {
        using var rig = BossRig();
        // Must come before the load: the counters are attached as the monster is copied from its
        // template.
        var changes = Changes(rig, 3);
        Save(rig, regularSlot, isBoss: false, voxels: 40);
        Save(rig, bossSlot, isBoss: true, voxels: 60);

        Load(rig, isBoss ? "B1" : "L1", isBoss);

        var parts = Parts(rig);
        // An untouched record must not raise a change at all, while the damaged and the collapsed
        // part raise exactly one each.
        Assert.Equal((Whole, 0), (parts[0].VoxelsCount, changes[0]));
        Assert.Equal((restored, Whole, 1), (parts[1].VoxelsCount, parts[1].InitialVoxelsCount, changes[1]));
        Assert.True(parts[2].IsCollapsed);
        Assert.False(parts[2].GameObject.ActiveSelf);
        Assert.Equal(1, changes[2]);

        // The other kind's slot is untouched by a restore.
        Assert.Equal(regularSlot, rig.Progress.LevelId);
        Assert.Equal(bossSlot, rig.Progress.BossLevelId);
    }

    [Theory]
    [InlineData(false, "L9", "B9", "L1", "B9")]
    [InlineData(true, "L9", "B9", "L9", "B1")]
    public void A_level_with_no_saved_damage_clears_its_own_kind_of_slot_and_keeps_the_other(bool isBoss, string regularSlot, string bossSlot, string? regularAfter, string? bossAfter)
    {
        using var rig = BossRig();
        Save(rig, regularSlot, isBoss: false, voxels: 40);
        Save(rig, bossSlot, isBoss: true, voxels: 60);
        // Makes the tries count non-zero, so that the zero asserted at the end shows a reset.
        rig.Progress.IncreaseTriesCount();

        Load(rig, isBoss ? "B1" : "L1", isBoss);

        Assert.All(Parts(rig), p => Assert.Equal(Whole, p.VoxelsCount));

        // The level flow stores the whole monster as this level's state right after the load.
        Assert.Equal(regularAfter, rig.Progress.LevelId);
        Assert.Equal(bossAfter, rig.Progress.BossLevelId);
        Assert.All((isBoss ? rig.Progress.BossVoxelParts : rig.Progress.VoxelParts)!, p => Assert.Equal(LevelProgressData.EDestructableVoxelsState.Normal, p.State));
        Assert.Equal(0, rig.Progress.TriesCount);
    }

    [Fact]
    public void Damage_saved_for_another_number_of_parts_is_dropped_and_the_monster_stays_whole()
    {
        using var rig = BossRig();
        // The level id matches, so the number of records, two for a monster of three parts, is the
        // ground for dropping them. The readable 40-voxel record is not applied either.
        rig.Progress.SaveDestructableVoxels([FakeCluster.Damaged(FakeMonsterTemplates.Record(40)), FakeCluster.Collapsed()], "L1");

        Load(rig, "L1", isBoss: false);

        Assert.All(Parts(rig), p => Assert.Equal((Whole, false), (p.VoxelsCount, p.IsCollapsed)));

        // Dropped: what the level flow stores after the load is the whole monster, part for part.
        Assert.Equal(Parts(rig).Length, rig.Progress.VoxelParts!.Count);
        Assert.All(rig.Progress.VoxelParts!, p => Assert.Equal(LevelProgressData.EDestructableVoxelsState.Normal, p.State));
    }

    [Fact]
    public void The_monster_is_announced_once_its_parts_are_restored_so_the_save_after_the_load_keeps_the_damage()
    {
        using var rig = BossRig();
        Save(rig, "L1", isBoss: false, voxels: 40);
        int? countWhenAnnounced = null;
        // The gate holds back the monster template. The loader can be reached once the level
        // exists, and the handler has to be attached before the monster is announced.
        rig.Monsters.Gate = new TaskCompletionSource();
        var load = rig.Start(() => rig.Changer.LoadLevel());
        Assert.True(rig.StepUntil(() => rig.Changer.CurrentLevel is not null));
        // Reads the count inside the event: 40 means the damage was already back, the full count
        // would mean the announcement came too early.
        rig.Changer.CurrentLevel!.MonsterLoader.OnMonsterLoadedEvent += m => countWhenAnnounced = m.Parts[1].VoxelsCount;
        rig.Monsters.Gate.SetResult();

        Assert.True(rig.StepUntil(() => load.IsCompleted));
        Assert.True(load.IsCompletedSuccessfully, load.Exception?.ToString());
        Assert.Equal(40, countWhenAnnounced);
        Assert.Equal(["L1 loaded"], rig.Journal);

        // What the level saves after its load is the restored damage, not an undamaged part.
        rig.Progress.SaveDestructableVoxels(rig.Changer.CurrentLevel!.Monster!.Parts, "L1");
        Assert.Equal([EDestructableVoxelsState.Normal, EDestructableVoxelsState.Damaged, EDestructableVoxelsState.Collapsed], rig.Progress.VoxelParts!.Select(p => p.State));
        var restored = NativeArray3dSerializer.Deserialize(rig.Progress.VoxelParts![1].Bytes);
        // Empty cells are zero, so counting the others gives the voxels that were really stored.
        Assert.Equal(40, restored.ToArray().Count(v => v != 0));
        restored.Dispose();
    }

    [Fact]
    public void A_part_that_never_gets_ready_or_a_saved_record_that_cannot_be_read_does_not_stop_the_monster()
    {
        using var log = Log.Capture();
        using var rig = BossRig();
        // Part0 is disabled and so does not get ready, which makes the loader wait out its
        // timeout. Part2 gets a record of three bytes that cannot be read, and Part1 between them
        // must still be restored.
        var changes = Changes(rig, 3, (i, p) => p.Enabled = i != 0);
        rig.Progress.SaveDestructableVoxels([FakeCluster.Untouched(), FakeCluster.Damaged(FakeMonsterTemplates.Record(40)), FakeCluster.Damaged(1, 2, 3)], "L1");
        var started = rig.World.Time.UnscaledTime;

        // The frame limit is raised to leave room for the timeout to pass.
        rig.Complete(() => rig.Changer.LoadLevel(), maxFrames: 2000);

        Assert.True(rig.World.Time.UnscaledTime - started >= MonsterLoader.PartsReadyTimeoutSeconds);
        Assert.Single(log.Entries, e => e.Level == LogLevel.Warning && e.Message.StartsWith("Monster parts Part0 did not get ready", StringComparison.Ordinal));
        Assert.Single(log.Entries, e => e.Level == LogLevel.Error && e.Message.StartsWith("The saved damage of monster part Part2 cannot be read", StringComparison.Ordinal));
        var parts = Parts(rig);
        Assert.Equal((40, 1), (parts[1].VoxelsCount, changes[1]));
        Assert.Equal((Whole, 0), (parts[2].VoxelsCount, changes[2]));
        Assert.Equal(["L1 loaded"], rig.Journal);
    }

    [Theory]
    [InlineData(1, 1, 1)]
    [InlineData(1024, 1024, 16)]
    [InlineData(10, 10, 2)]
    public void Saved_damage_of_other_sizes_than_the_parts_own_is_refused_and_the_other_parts_damage_still_comes_back(int x, int y, int z)
    {
        using var log = Log.Capture();
        using var rig = BossRig();
        // Two parts for the two records below, so the save is not dropped for its number of parts
        // and the size check is reached.
        var changes = Changes(rig, 2);
        var stranger = new NativeArray3d<int>(x, y, z);
        // One filled voxel makes this a readable record that is not empty; its dimensions are what
        // is wrong with it.
        stranger.NativeArray[0] = Utilities.ToVoxel(180, 60, 40);
        var strangerRecord = NativeArray3dSerializer.Serialize(stranger, zip: true);
        stranger.Dispose();
        rig.Progress.SaveDestructableVoxels([FakeCluster.Damaged(strangerRecord), FakeCluster.Damaged(FakeMonsterTemplates.Record(40))], "L1");

        Load(rig, "L1", isBoss: false);

        // The part's model is 10x10x1.
        var parts = Parts(rig);
        Assert.Single(log.Entries, e => e.Level == LogLevel.Error && e.Message.StartsWith($"The saved damage of monster part Part0 is a {x}x{y}x{z} grid, not the part's own 10x10x1", StringComparison.Ordinal));
        Assert.Equal((10, 10, 1), (parts[0].VoxelsContainer.Data.SizeX, parts[0].VoxelsContainer.Data.SizeY, parts[0].VoxelsContainer.Data.SizeZ));
        // Refusal comes before the part is altered: it keeps its grid and its voxels and raises no
        // change.
        Assert.Equal((Whole, 0), (parts[0].VoxelsCount, changes[0]));
        Assert.Equal((40, 1), (parts[1].VoxelsCount, changes[1]));
    }

    [Fact]
    public void The_loader_says_the_monster_is_there_before_its_parts_are_ready_and_destroys_it_with_the_level()
    {
        using var rig = BossRig();
        // With both parts disabled the load stays in its wait for ready parts, the stretch in
        // which the monster exists but the load is not complete.
        rig.Monsters.Add("monsters/l1", FakeMonsterTemplates.Monster("m", 2, (_, p) => p.Enabled = false));
        var load = rig.Start(() => rig.Changer.LoadLevel());
        rig.StepUntil(() => rig.Changer.CurrentLevel?.MonsterLoader.IsLoaded == true);
        var loader = rig.Changer.CurrentLevel!.MonsterLoader;
        var unloaded = 0;
        loader.OnMonsterUnloadedEvent += () => unloaded++;
        // Kept in a local because it is examined after the level has been unloaded.
        var monster = loader.Monster!.RootObject;
        Assert.False(load.IsCompleted);

        rig.Changer.UnloadCurrentLevel();
        rig.StepUntil(() => load.IsCompleted);

        Assert.False(monster.IsAlive);
        Assert.Equal(1, unloaded);
        // Unloading must end the waiting load rather than let it finish as a success.
        Assert.True(load.IsCanceled || load.IsFaulted);
    }

    [Fact]
    public void A_loader_that_never_made_a_monster_announces_nothing_when_it_goes()
    {
        using var rig = BossRig();
        // The gate is not opened in this test, so the level is unloaded while its monster is still
        // being fetched.
        rig.Monsters.Gate = new TaskCompletionSource();
        var load = rig.Start(() => rig.Changer.LoadLevel());
        rig.StepUntil(() => rig.Changer.CurrentLevel is not null);
        var loader = rig.Changer.CurrentLevel!.MonsterLoader;
        // One counter serves both events, so zero rules out a loaded as well as an unloaded
        // announcement.
        var told = 0;
        loader.OnMonsterUnloadedEvent += () => told++;
        loader.OnMonsterLoadedEvent += _ => told++;

        rig.Changer.UnloadCurrentLevel();
        rig.StepUntil(() => load.IsCompleted);

        Assert.Equal(0, told);
        Assert.False(loader.IsLoaded);
    }

    /// <summary>
    /// Offers one regular level, L1, and one boss level, B1. The ids L9 and B9 in the tests
    /// therefore stand for damage saved on some other level.
    /// </summary>
    private static LevelsRig BossRig() => new(LevelsData.Create(
        [LevelsRig.Level("L1")],
        [new BossLevelConfig { LevelConfigProvider = LevelsRig.Level("B1") }]));

    /// <summary>The levels' monster of <paramref name="parts"/> parts, each counting its changes from the moment the copy is made.</summary>
    private static int[] Changes(LevelsRig rig, int parts, Action<int, DestructableVoxels>? configure = null)
    {
        var changes = new int[parts];
        var monster = FakeMonsterTemplates.Monster("m", parts, (i, p) =>
        {
            // Attached before the caller's own configuration runs, and every copy adds to the same
            // array, which the test reads after the load.
            p.IntegrityChanged += _ => changes[i]++;
            configure?.Invoke(i, p);
        });
        // The same template serves both levels, so a theory can load either kind.
        rig.Monsters.Add("monsters/l1", monster);
        rig.Monsters.Add("monsters/b1", monster);
        return changes;
    }

    private static void Save(LevelsRig rig, string levelId, bool isBoss, int voxels)
    {
        // One record of each state in part order: Part0 untouched, Part1 damaged down to the given
        // voxels, Part2 collapsed.
        ISavableCluster[] parts = [FakeCluster.Untouched(), FakeCluster.Damaged(FakeMonsterTemplates.Record(voxels)), FakeCluster.Collapsed()];
        if (isBoss)
        {
            rig.Progress.SaveBossDestructableVoxels(parts, levelId);
        }
        else
        {
            rig.Progress.SaveDestructableVoxels(parts, levelId);
        }

        rig.Progress.SaveData();
    }

    private static void Load(LevelsRig rig, string name, bool isBoss) => rig.Complete(() => rig.Changer.LoadLevelAsync(name, isBoss));

    /// <summary>
    /// Needs a loaded level with a monster; the spread copies the parts into a new array.
    /// </summary>
    private static DestructableVoxels[] Parts(LevelsRig rig) => [.. rig.Changer.CurrentLevel!.Monster!.Parts];
}
