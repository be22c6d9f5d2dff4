/*
 * Checks how a level is chosen and loaded: from the stored counter, through an optional remote
 * order, to the loaded level with its monster, light and rewards. The tests drive a rig that holds
 * the level list, player data, content cache and level changer. Loads are asynchronous and need
 * frames to advance, so they go through the rig, which steps the world until the task ends. When
 * content cannot be fetched, the changer switches to backup levels on the device, and several
 * tests follow that state across loads. The rig's journal shows the order of loading and
 * unloading.
 */
using Autofac;
using Engine.Core;
using Game.Tests.Foundation.Records;
using Game.Tests.Levels.Commands;
using Game.Tests.Levels.Data;
using Halvrick.Bundles;
using Halvrick.Core.Levels;
using Halvrick.Core.Levels.Commands;
using Halvrick.PlayerDataSystem;

namespace Game.Tests.Levels.Service;

public sealed class LevelChoiceTests
{
    /// <summary>
    /// Six levels are authored. Without a remote order the counter is taken modulo 6, with
    /// negatives counted from the end: 7 gives 1, -1 and -7 both give 5. With the order L3, L1 it
    /// is taken modulo 2 first and then mapped to the authored index: 2 wraps to position 0, which
    /// is L3 at index 2, and -1 is the last position, L1 at index 0.
    /// </summary>
    [Theory]
    [InlineData(null, 7, 1)]
    [InlineData(null, 0, 0)]
    [InlineData(null, -1, 5)]
    [InlineData(null, -7, 5)]
    [InlineData("""{"LevelsNames": ["L3", "L1"]}""", 0, 2)]
    [InlineData("""{"LevelsNames": ["L3", "L1"]}""", 1, 0)]
    [InlineData("""{"LevelsNames": ["L3", "L1"]}""", 2, 2)]
    [InlineData("""{"LevelsNames": ["L3", "L1"]}""", -1, 0)]
    public void A_level_counter_maps_through_the_remote_order_and_wraps_round_the_levels(string? levelsOrder, int counter, int expected)
    {
        using var rig = new LevelsRig(LevelsRig.Data("L1", "L2", "L3", "L4", "L5", "L6"), levelsOrder: levelsOrder);

        Assert.Equal(expected, rig.Changer.AssertValidLevelIndex(counter));
    }

    /// <summary>
    /// The counter is 5, the last of six. Without the current level the list starts at 6, which
    /// wraps to L0; with it the list starts at L5. Seven levels from there go once round and name
    /// L5 again, so the list may be longer than the number of levels.
    /// </summary>
    [Fact]
    public void The_next_levels_start_at_the_stored_counter_and_repeat_past_the_end()
    {
        using var rig = new LevelsRig(LevelsRig.Data("L0", "L1", "L2", "L3", "L4", "L5"));
        rig.LevelsPlayerData.SetActualLevelIndex(5, autoSave: false);

        Assert.Equal(["L0", "L1", "L2"], rig.Changer.GetNextLevels(3, includeCurrent: false).Select(l => l.Name));
        Assert.Equal(["L5", "L0", "L1"], rig.Changer.GetNextLevels(3, includeCurrent: true).Select(l => l.Name));
        Assert.Equal(["L5", "L0", "L1", "L2", "L3", "L4", "L5"], rig.Changer.GetNextLevels(7, includeCurrent: true).Select(l => l.Name));
        Assert.Empty(rig.Changer.GetNextLevels(0, includeCurrent: true));
    }

    /// <summary>
    /// Counter 4 with three levels gives 4 mod 3 = 1, which is L2. The load ends only when the
    /// monster is loaded too and hangs under the level's start position.
    /// </summary>
    [Fact]
    public void The_level_that_is_due_loads_with_its_monster_and_a_counter_past_the_end_wraps()
    {
        using var rig = new LevelsRig(LevelsRig.Data("L1", "L2", "L3"));
        rig.LevelsPlayerData.SetActualLevelIndex(4, autoSave: true);

        rig.Complete(() => rig.Changer.LoadLevel());

        var level = rig.Changer.CurrentLevel!;
        Assert.Equal("L2", level.Config.Name);
        Assert.True(level.MonsterLoader.IsLoaded);
        Assert.Same(level.Info.MonsterStartPosition, level.Monster!.Transform.Parent);
        Assert.Equal(["L2 loaded"], rig.Journal);
        Assert.False(rig.LevelsPlayerData.IsBossLevelCurrent);
    }

    /// <summary>
    /// The load is started under a foreign synchronization context, and the level must still be
    /// built without errors while the rig steps the frames.
    /// </summary>
    [Fact]
    public void A_level_asked_for_from_a_context_of_another_thread_is_built_on_the_main_thread()
    {
        using var log = Log.Capture();
        using var rig = new LevelsRig(LevelsRig.Data("L1", "L2"));
        Task load;
        // The context is put back before any frame is stepped, so that only the call that starts
        // the load sees the foreign one. The finally block keeps it from leaking into later tests
        // if the start throws.
        var outer = SynchronizationContext.Current;

        // The plain context posts to the thread pool, as a test host's or a tool's own context does: the
        // download check's worker result must still bring the load back to the frame loop.
        SynchronizationContext.SetSynchronizationContext(new SynchronizationContext());
        try
        {
            load = rig.Changer.LoadLevelAsync("L2", isBoss: false);
        }
        finally
        {
            SynchronizationContext.SetSynchronizationContext(outer);
        }

        // The task is not awaited, since its progress depends on frames that this thread has to
        // step.
        Assert.True(rig.StepUntil(() => load.IsCompleted), "the load did not end");
        Assert.True(load.IsCompletedSuccessfully);
        Assert.Equal("L2", rig.Changer.CurrentLevel?.Config.Name);
        Assert.DoesNotContain(log.Entries, e => e.Level >= LogLevel.Error);
    }

    /// <summary>
    /// Regular levels read their tables by the number of finished levels, boss levels by the boss
    /// counter. An index past the end takes the last entry instead of failing.
    /// </summary>
    [Fact]
    public void Monster_power_and_reward_points_come_from_the_tables_by_progress_and_stop_at_their_last_entry()
    {
        var levels = LevelsData.Create(
            [LevelsRig.Level("L1"), LevelsRig.Level("L2")],
            [new BossLevelConfig { LevelConfigProvider = LevelConfigProvider.Create("B1", "levels/B1", "monsters/b1", new LevelRewardPointsConfig(), new LevelLightSettingsConfig()) }],
            levelsReward: [100, 150, 200],
            bossLevelsReward: [900, 1000],
            monstersPower: [10f, 20f],
            bossPower: [70f, 80f]);
        levels.BossLevelConfigs![0].LevelConfigProvider!.IsUsedAsBoss = true;
        using var rig = new LevelsRig(levels);
        // Twenty finished levels lie far past both regular tables, which have three and two
        // entries, so the last ones are expected: 200 points and a power of 20.
        for (var i = 0; i < 20; i++)
        {
            rig.LevelsPlayerData.IncreaseFinishedLevelsCount();
        }

        rig.Complete(() => rig.Changer.LoadLevel());
        var level = rig.Changer.CurrentLevel!.Config;
        Assert.Equal(20f, level.MonsterCombatPower);
        Assert.True(level.TryGetConfigByType<LevelRewardPointsConfig>(out var points));
        Assert.Equal(200, points.OnLevelFinishedRewardPointsAmount);

        // Loaded by name, a boss level still reads the boss tables, by the boss counter.
        rig.Complete(() => rig.Changer.LoadLevelAsync("B1", isBoss: true));
        var boss = rig.Changer.CurrentLevel!.Config;
        // The boss counter is still 0, so the first boss entries apply, 70 and 900, whatever the
        // twenty finished regular levels say.
        Assert.Equal(70f, boss.MonsterCombatPower);
        Assert.True(boss.TryGetConfigByType(out points));
        Assert.Equal(900, points.OnLevelFinishedRewardPointsAmount);
        Assert.True(rig.LevelsPlayerData.IsBossLevelCurrent);
        // The order matters: the old level is unloaded and disposed before the next one reports
        // itself loaded.
        Assert.Equal(["L1 loaded", "L1 unloaded", "L1 disposed", "B1 loaded"], rig.Journal);
    }

    /// <summary>
    /// Follows the backup state through three loads: B cannot be fetched and C stands in, a win
    /// moves on to A, and B comes back as soon as its content can be had. The level counter stays
    /// at 1 meanwhile, so the player skips nothing.
    /// </summary>
    [Fact]
    public void A_level_whose_content_cannot_be_fetched_gives_way_to_backup_levels_until_it_can()
    {
        using var log = Log.Capture();
        using var rig = new LevelsRig(LevelsRig.Data("A", "B", "C"), cached: ["monsters/a", "monsters/c"]);
        rig.MakeUnfetchable("monsters/b");
        rig.LevelsPlayerData.SetActualLevelIndex(1, autoSave: true);

        rig.Complete(() => rig.Changer.LoadLevel());

        // The backup list holds A and C; the backup counter, 1, picks C.
        Assert.Equal("C", rig.Changer.CurrentLevel!.Config.Name);
        Assert.True(rig.LevelsPlayerData.IsBackupCounterActive);
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("\"B\" could not be fetched", StringComparison.Ordinal));

        // Winning a backup level moves the backup counter only; the stuck level stays due.
        rig.LevelsPlayerData.IncreaseActualLevelIndex(autoSave: true);
        rig.Complete(() => rig.Changer.LoadLevel());
        Assert.Equal("A", rig.Changer.CurrentLevel!.Config.Name);
        Assert.Equal(1, rig.LevelsPlayerData.CurrentLevelIndex);

        rig.MakeFetchable("monsters/b");
        rig.Complete(() => rig.Changer.LoadLevel());
        Assert.Equal("B", rig.Changer.CurrentLevel!.Config.Name);
        Assert.False(rig.LevelsPlayerData.IsBackupCounterActive);
        Assert.True(rig.IsCached("monsters/b"));
    }

    /// <summary>
    /// Progress on a level that cannot be loaded is set aside under its id while backup levels are
    /// played, and put back when that level loads again. Here B is saved with its middle cluster
    /// collapsed, a reward of 40 and two tries.
    /// </summary>
    [Fact]
    public void A_level_whose_content_is_spoilt_keeps_its_progress_through_the_backup_levels_and_is_returned_to_once_it_can_be_fetched()
    {
        using var rig = new LevelsRig(LevelsRig.Data("A", "B", "C"), cached: ["monsters/a", "monsters/c"]);
        rig.Corrupt("monsters/b");
        rig.LevelsPlayerData.SetActualLevelIndex(1, autoSave: true);
        var progress = rig.Progress;
        progress.SaveDestructableVoxels([FakeCluster.Untouched(), FakeCluster.Collapsed(), FakeCluster.Untouched()], "B");
        progress.TotalReward = 40;
        progress.IncreaseTriesCount();
        progress.IncreaseTriesCount();
        progress.SaveData();
        // The stored text is kept to prove at the end that B's progress returns unchanged, with
        // nothing of the backup level mixed in.
        var savedB = rig.Store.GetString("PlayerData_LevelProgressData");

        rig.Complete(() => rig.Changer.LoadLevel());
        Assert.Equal("C", rig.Changer.CurrentLevel!.Config.Name);
        Assert.Equal("B", progress.SuspendedLevelId);

        // The backup level's own damage is saved as the game saves it after a race; the start-up still tries B first.
        progress.SaveDestructableVoxels([FakeCluster.Collapsed(), FakeCluster.Untouched(), FakeCluster.Untouched()], "C");
        progress.TotalReward = 7;
        progress.SaveData();
        // B's content is still spoilt, so the start-up command ends at the same backup level and
        // the backup state stays on.
        rig.RunCommand<LoadLastPlayedLevel>();
        Assert.Equal("C", rig.Changer.CurrentLevel!.Config.Name);
        Assert.True(rig.LevelsPlayerData.IsBackupCounterActive);

        rig.MakeFetchable("monsters/b");
        rig.RunCommand<LoadLastPlayedLevel>();

        Assert.Equal("B", rig.Changer.CurrentLevel!.Config.Name);
        Assert.False(rig.LevelsPlayerData.IsBackupCounterActive);
        // The values are B's own, not the reward of 7 saved for C, and no level is left suspended.
        Assert.Equal(("B", 40, 2, null), (progress.LevelId, progress.TotalReward, progress.TriesCount, progress.SuspendedLevelId));
        Assert.Equal(
            [LevelProgressData.EDestructableVoxelsState.Normal, LevelProgressData.EDestructableVoxelsState.Collapsed, LevelProgressData.EDestructableVoxelsState.Normal],
            progress.VoxelParts!.Select(p => p.State));
        Assert.Equal(savedB, rig.Store.GetString("PlayerData_LevelProgressData"));
        // The restored states must also reach the monster itself: its middle part is collapsed
        // once the level is loaded.
        Assert.Equal([false, true, false], rig.Changer.CurrentLevel.Monster!.Parts.Select(p => p.IsCollapsed));
    }

    /// <summary>
    /// A stuck download must not hold the player up for ever: once the time-out of 2 s has passed,
    /// the load goes on with what is on the device.
    /// </summary>
    [Fact]
    public void In_backup_mode_the_stuck_level_s_content_is_waited_for_no_longer_than_the_next_level_time_out()
    {
        // Downloads whose end the loader never sees: only the time-out can end the wait for B.
        using var rig = new LevelsRig(
            LevelsRig.Data("A", "B", "C"),
            new LevelsPreloadConfig { NextLevelTimeoutSeconds = 2, NextLevelsPreloadCount = 1 },
            cached: ["monsters/a", "monsters/c"],
            configure: b => b.RegisterType<HangingFrameWaiter>().As<IFrameWaiter>().SingleInstance());
        rig.LevelsPlayerData.SetActualLevelIndex(1, autoSave: true);
        // Set by hand, so that the load starts in backup mode with B as the stuck level, without a
        // failed load before it.
        rig.LevelsPlayerData.IsBackupCounterActive = true;
        // Time is read from the world's unscaled clock, which moves with the stepped frames, so
        // the limits below are in simulated seconds.
        var started = rig.World.Time.UnscaledTime;

        rig.Complete(() => rig.Changer.LoadLevel());

        // B when its download ended meanwhile, else the backup level C; either way no later than the time-out
        // allows, with room for C's own load, whose file work on other threads keeps pace with the frames only
        // as far as a loaded machine lets it (0.8 s of frames after the time-out in a full run on a busy machine).
        Assert.InRange(rig.World.Time.UnscaledTime - started, 2f, 3.5f);
        Assert.Contains(rig.Changer.CurrentLevel!.Config.Name, new[] { "B", "C" });
    }

    /// <summary>
    /// With nothing cached and nothing fetchable, the backup list is empty and the load has to
    /// fail. The rig passes on the load's own exception; an AggregateException would not satisfy
    /// this exact type check.
    /// </summary>
    [Fact]
    public void Without_any_level_on_the_device_the_load_fails_and_leaves_no_level()
    {
        using var rig = new LevelsRig(LevelsRig.Data("A", "B"), cached: []);
        rig.MakeUnfetchable("monsters/a");
        rig.MakeUnfetchable("monsters/b");

        var failure = Assert.Throws<InvalidOperationException>(() => rig.Complete(() => rig.Changer.LoadLevel()));

        Assert.Equal("There is no backup levels to load!", failure.Message);
        Assert.Null(rig.Changer.CurrentLevel);
        // The backup state was entered before the search for a backup level failed, and it stays
        // on, so the next load starts from there.
        Assert.True(rig.LevelsPlayerData.IsBackupCounterActive);
    }

    /// <summary>
    /// Two boss loads in a row: the first boss has no content and gives way to a regular level, the
    /// second is fetched on demand and loads as a boss.
    /// </summary>
    [Fact]
    public void The_next_boss_level_is_fetched_and_loads_as_a_boss_and_one_that_cannot_be_fetched_turns_into_the_regular_level()
    {
        var levels = LevelsData.Create(
            [LevelsRig.Level("L1"), LevelsRig.Level("L2")],
            [new BossLevelConfig { LevelConfigProvider = LevelsRig.Level("B1") }, new BossLevelConfig { LevelConfigProvider = LevelsRig.Level("B2") }]);

        // B2's content is not among the next regular levels' and is not on the device: it is fetched for its own load.
        using var rig = new LevelsRig(levels, cached: ["monsters/l1", "monsters/l2"]);
        rig.MakeUnfetchable("monsters/b1");

        // Boss counter 0: B1, whose content is missing.
        rig.Complete(() => rig.Changer.LoadNextBossLevelAsync());
        Assert.Equal("L1", rig.Changer.CurrentLevel!.Config.Name);
        // The flag has to follow the level that was really loaded, or a win here would count for
        // the boss counter.
        Assert.False(rig.LevelsPlayerData.IsBossLevelCurrent);

        // The failed boss left the backup state on and the boss flag off. Both are reset by hand,
        // because with either of them unchanged the increase below would move another counter and
        // B1 would stay due.
        rig.LevelsPlayerData.IsBackupCounterActive = false;
        rig.LevelsPlayerData.IsBossLevelCurrent = true;
        rig.LevelsPlayerData.IncreaseActualLevelIndex(autoSave: true);
        rig.Complete(() => rig.Changer.LoadNextBossLevelAsync());
        Assert.Equal("B2", rig.Changer.CurrentLevel!.Config.Name);
        Assert.True(rig.LevelsPlayerData.IsBossLevelCurrent);
        Assert.True(rig.IsCached("monsters/b2"));
        // Loading does not move the boss counter, so the next boss is still the one just loaded.
        Assert.Same(levels.BossLevelConfigs![1], rig.Changer.GetNextBossLevelConfig());
    }

    /// <summary>
    /// Asking for the next boss is allowed and gives null; loading it throws. A caller can
    /// therefore ask first.
    /// </summary>
    [Fact]
    public void A_game_without_boss_levels_has_no_next_boss_and_refuses_to_load_one()
    {
        using var rig = new LevelsRig(LevelsRig.Data("L1"));

        Assert.Null(rig.Changer.GetNextBossLevelConfig());
        Assert.Throws<InvalidOperationException>(() => rig.Complete(() => rig.Changer.LoadNextBossLevelAsync()));
    }

    /// <summary>
    /// The old level is already gone when the missing template is noticed, so a failed load leaves
    /// no current level and does not fall back to L1.
    /// </summary>
    [Fact]
    public void A_missing_template_fails_the_load_after_unloading_the_level_and_still_applies_the_light_settings()
    {
        using var log = Log.Capture();
        // With two dollar signs only doubled braces are filled in, so the single braces stay part
        // of the JSON.
        var levels = LevelsJson.Read($$"""
            {"levelConfigs": [
              {{LevelsJson.Level("L1")}},
              {{LevelsJson.Level("L2", """{"kind": "LevelLightSettingsConfig", "ambientColor": "#204060"}""")}}
            ]}
            """);
        using var rig = new LevelsRig(levels);
        rig.Complete(() => rig.Changer.LoadLevel());
        // Removed only after L1 has loaded, so that the second load fails with a level in place to
        // unload.
        rig.Resources.Unregister("levels/L2");

        var failure = Assert.Throws<InvalidOperationException>(() => rig.Complete(() => rig.Changer.LoadLevel(levels[1], isBoss: false)));

        Assert.Equal("Level resource levels/L2 does't exist", failure.Message);
        Assert.Single(log.Entries, e => e.Level == LogLevel.Error && e.Message == failure.Message);
        Assert.Null(rig.Changer.CurrentLevel);
        Assert.Contains("L1 unloaded", rig.Journal);
        // The green part of #204060 is 0x40 = 64, and 64 / 255 is about 0.251. Seeing it here
        // shows that the light settings were applied although the template is missing.
        Assert.Equal(0x40 / 255f, Engine.Rendering.RenderModule.Of(rig.World).Settings.AmbientSkyColor.G, 3);
    }

    /// <summary>
    /// Two levels are loaded one after the other to show what is overwritten: L1 sets everything,
    /// while L2 turns fog off and names no reflection.
    /// </summary>
    [Fact]
    public void A_loaded_level_puts_its_light_and_reflection_into_the_render_settings_and_fog_settings_only_with_fog_on()
    {
        var levels = LevelsJson.Read($$"""
            {"levelConfigs": [
              {{LevelsJson.Level("L1", """{"kind": "LevelLightSettingsConfig", "ambientMode": 1, "ambientIntensity": 0.5, "ambientColor": "#204060", "environmentReflectionCubemap": "sky/dusk", "fogEnabled": true, "fogMode": 3, "fogColor": "#ff0000", "fogStartDistance": 5, "fogEndDistance": 90, "fogDensity": 0.02}""")}},
              {{LevelsJson.Level("L2", """{"kind": "LevelLightSettingsConfig", "fogEnabled": false, "fogDensity": 0.5}""")}}
            ]}
            """);
        using var rig = new LevelsRig(levels);
        var settings = Engine.Rendering.RenderModule.Of(rig.World).Settings;

        rig.Complete(() => rig.Changer.LoadLevel());
        Assert.Equal(("sky/dusk", 0.5f, true, 5f, 90f, 0.02f), (settings.CustomReflectionCubemap, settings.AmbientIntensity, settings.Fog, settings.FogStartDistance, settings.FogEndDistance, settings.FogDensity));
        Assert.Equal(Engine.Rendering.AmbientMode.Trilight, settings.AmbientMode);
        Assert.Equal(Engine.Rendering.FogMode.ExponentialSquared, settings.FogMode);
        Assert.Equal(1f, settings.FogColor.R);

        rig.Complete(() => rig.Changer.LoadLevel(levels[1], isBoss: false));
        // A level without a reflection clears the previous one, but with fog off the other fog
        // values are not touched: L2's density of 0.5 is ignored and L1's 0.02 and 90 remain.
        Assert.Null(settings.CustomReflectionCubemap);
        Assert.Equal((false, 0.02f, 90f), (settings.Fog, settings.FogDensity, settings.FogEndDistance));
    }

    /// <summary>
    /// Only one load may run at a time. The refused one must fail on its own task and leave the
    /// running one undisturbed.
    /// </summary>
    [Fact]
    public void A_second_load_while_one_runs_is_refused_and_the_first_goes_on()
    {
        using var rig = new LevelsRig(LevelsRig.Data("L1", "L2"));
        // The gate holds the monster's loading open, so the first load is certain to be still
        // running when the second one starts.
        rig.Monsters.Gate = new TaskCompletionSource();
        var first = rig.Start(() => rig.Changer.LoadLevel());
        // The level becomes current before its monster has loaded, so this wait ends while the
        // gate is still shut.
        rig.StepUntil(() => rig.Changer.CurrentLevel is not null);

        var second = rig.Start(() => rig.Changer.LoadLevel(rig.Levels[1], isBoss: false));
        rig.World.Frames(2, LevelsRig.Frame);
        Assert.IsType<InvalidOperationException>(second.Exception?.InnerException);

        rig.Monsters.Gate.SetResult();
        Assert.True(rig.StepUntil(() => first.IsCompleted));
        Assert.True(first.IsCompletedSuccessfully);
        Assert.Equal("L1", rig.Changer.CurrentLevel!.Config.Name);
        Assert.False(rig.Changer.IsLoading);
    }

    /// <summary>
    /// An unknown name ends the load quietly and without an exception. The journal shows that the
    /// level was not even reloaded.
    /// </summary>
    [Fact]
    public void A_name_that_matches_no_level_leaves_the_loaded_level_in_place()
    {
        using var rig = new LevelsRig(LevelsRig.Data("L1"));
        rig.Complete(() => rig.Changer.LoadLevel());
        var loaded = rig.Changer.CurrentLevel;

        rig.Complete(() => rig.Changer.LoadLevelAsync("Nowhere", isBoss: false));
        // L1 exists, but only as a regular level; asked for as a boss it matches nothing.
        rig.Complete(() => rig.Changer.LoadLevelAsync("L1", isBoss: true));

        Assert.Same(loaded, rig.Changer.CurrentLevel);
        Assert.Equal(["L1 loaded"], rig.Journal);
    }
}
