/*
 * Plays levels to their end in a FlowRig and checks the order of what follows: race finish, post
 * finish, the level-end screen, the counting, the level-complete pass and the clearing of saved
 * progress. A test taps to launch, then collapses monster parts to win or crosses the finish line
 * to end the race, and steps frames, since the end unfolds over several of them. The rig's
 * journal, shared by handlers "A" and "B" and by the test's own notes, is the record of order, so
 * tests clear it just before the stretch they check.
 */
using Engine.Content;
using Engine.Core;
using Halvrick.Core.Levels;
using Halvrick.UI;
using VoxelEngine;
using VoxelEngine.Destructions;

namespace Game.Tests.Levels.Flow;

public sealed class LevelEndTests
{
    [Fact]
    public void A_won_level_clears_the_screen_shows_the_level_end_then_counts_the_level_tells_the_handlers_and_clears_its_progress()
    {
        using var rig = new FlowRig();
        // Notes whether the level-end screen is already up at the moment of counting, which puts
        // the order of screen and count into the journal.
        rig.LevelsRecord.OnFinishedLevelsCountChangedEvent += count =>
            rig.Journal.Add($"counted {count}{(rig.IsShowing<BoostersLevelEndScreenUIWindow>() ? " with the level end up" : string.Empty)}");
        rig.Tap();
        rig.Journal.Clear();

        // Two of three parts down is the half of the health the level asks for.
        rig.CollapsePart(0);
        // Each part is 100 of 300 voxels: one down removes about 33 percent, short of the goal of
        // 50, and the second brings it to about 67.
        rig.CollapsePart(1);
        rig.Step(12);

        Assert.Equal(["A race finish", "B race finish", "A post finish completed", "B post finish completed", "counted 1 with the level end up", "A level complete", "B level complete"], rig.Journal);
        Assert.Equal([typeof(BoostersLevelEndScreenUIWindow)], rig.Windows.CurrentShowingWindows.Select(w => w.GetType()));
        Assert.Equal((1, 1), (rig.LevelsRecord.FinishedLevelsCount, rig.LevelsRecord.CurrentLevelIndex));
        Assert.Equal((null, 0, 0), (rig.ProgressData.LevelId, rig.ProgressData.TriesCount, rig.ProgressData.TotalReward));
        Assert.True(rig.Flow.IsRaceFinished);
        // Winning alone sends no level-complete event; it goes out on the press of Next.
        Assert.Empty(rig.Analytics.Sent);

        // Next: the next level's loading begins, then the level-complete event goes out; a second press does nothing.
        var next = rig.Showing<BoostersLevelEndScreenUIWindow>().Parameters!.NextLevelButtonCallback!;
        // The callback was fetched once beforehand, so the second press runs the same delegate
        // without needing the screen to be showing still.
        rig.InLoop(next);
        rig.InLoop(next);
        Assert.True(rig.IsShowing<TransitionScreenUIWindow>());
        Assert.Single(rig.Analytics.Sent);
        Assert.True(rig.Levels.StepUntil(() => rig.Levels.Changer.CurrentLevel?.Config.Name == "L2" && !rig.IsShowing<TransitionScreenUIWindow>()));
        // Checked again after the load, so an event sent late by the second press would be caught
        // too.
        Assert.Single(rig.Analytics.Sent);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_won_boss_level_is_not_counted_advances_the_boss_index_and_clears_only_its_own_slot(bool isBoss)
    {
        using var rig = new FlowRig();
        rig.LevelsRecord.IsBossLevelCurrent = isBoss;
        // Both slots are filled whichever kind of level is won, so the test can see that the other
        // one survives.
        rig.ProgressData.SaveBossDestructableVoxels([], "B1");
        rig.ProgressData.SaveDestructableVoxels([], "L1");
        rig.Tap();

        rig.CollapsePart(0);
        rig.CollapsePart(1);
        rig.Step(12);

        Assert.False(rig.LevelsRecord.IsBossLevelCurrent);
        // The order is finished count, level index, boss index: a boss win gives (0, 0, 1), a
        // regular win (1, 1, 0).
        Assert.Equal(isBoss ? (0, 0, 1) : (1, 1, 0), (rig.LevelsRecord.FinishedLevelsCount, rig.LevelsRecord.CurrentLevelIndex, rig.LevelsRecord.BossLevelIndex));
        Assert.Equal(isBoss ? ("L1", null) : (null, "B1"), (rig.ProgressData.LevelId, rig.ProgressData.BossLevelId));
        Assert.True(rig.IsShowing(isBoss ? typeof(LevelBossEndScreenUIWindow) : typeof(BoostersLevelEndScreenUIWindow)));
    }

    [Fact]
    public void A_slow_collapse_gets_the_level_end_screen_after_the_longest_wait_and_goes_on_crumbling_behind_it()
    {
        // Loading is held back so that the 80-part monster can be registered before the level asks
        // for it.
        using var rig = new FlowRig(load: false);
        rig.Levels.Monsters.Add("monsters/l1", Structure(80));
        rig.Load();
        rig.Tap();

        // 40 of 80 equal parts is exactly the goal of 50 percent; the other 40 are left for the
        // structure's own collapse.
        for (var i = 0; i < 40; i++)
        {
            rig.CollapsePart(i);
        }

        Assert.True(rig.StepUntil(() => rig.Journal.Contains("A post finish completed"), 12));
        var frames = 0;
        // The cap of 400 frames, about 6.7 s, makes a screen that never shows fail the range check
        // below instead of looping forever.
        while (!rig.IsShowing<BoostersLevelEndScreenUIWindow>() && frames < 400)
        {
            rig.Step();
            frames++;
        }

        // Counted from the post finish pass, the wait is 3 s give or take three frames (0.05 s),
        // so about 177 to 183 frames.
        Assert.InRange(frames * FlowRig.Frame, 3f - (3 * FlowRig.Frame), 3f + (3 * FlowRig.Frame));
        var standing = rig.Parts.Count(p => !p.IsCollapsed);
        Assert.True(standing > 0, "the monster came down within the wait");
        rig.Run(1f);
        // Fewer parts standing a second later shows that the screen did not stop the collapse.
        Assert.True(rig.Parts.Count(p => !p.IsCollapsed) < standing);
    }

    [Fact]
    public void Unloading_the_level_ends_its_poll_its_relaunch_watch_and_a_waiting_race_end_without_further_passes()
    {
        using var rig = new FlowRig();
        rig.Tap();
        rig.CrossFinishLine();
        // Standing on the finish ground after the crossing ends the race without a win, so the
        // unload comes between the race finish and what would follow it.
        rig.MoveVehicle(FlowRig.FinishGroundPosition);
        Assert.True(rig.StepUntil(() => rig.Journal.Contains("A race finish"), 10));
        rig.Journal.Clear();

        rig.Levels.Changer.UnloadCurrentLevel();
        Assert.Equal(["A unloaded", "B unloaded"], rig.Journal);

        // 600 frames give any poll, watch or wait that outlived the level time to write a pass or
        // open a screen.
        rig.Run(10f);
        Assert.Equal(["A unloaded", "B unloaded"], rig.Journal);
        Assert.DoesNotContain(rig.Windows.CurrentShowingWindows, w => w is StartScreenUIWindow or GamePlayScreenUIWindow or BonusesScreenUIWindow or RaceFailScreenUIWindow);
    }

    /// <summary>A monster of <paramref name="parts"/> standing clusters in one structure, which its collapse brings down one by one.</summary>
    private static Template Structure(int parts) => new CodeTemplate("Structure", root =>
    {
        var structure = root.AddComponent<VoxelsClustersDestructionContainer>();
        structure.UpdateConnectionsInRuntime = false;
        structure.UpdateIntegrityInRuntime = false;
        var nodes = new List<ClustersConnectionData>();
        for (var i = 0; i < parts; i++)
        {
            var go = new GameObject($"Part{i}", root.Transform, root.World);
            go.AddComponent<VoxelsContainer>().Asset = new TextAsset($"Part{i}", FakeMonsterTemplates.Record(FakeMonsterTemplates.PartVoxels));
            nodes.Add(new ClustersConnectionData(go.AddComponent<DestructableVoxels>()) { IsFixed = true });
        }

        // The nodes are handed over by hand, as updating connections at runtime is switched off
        // above.
        structure.Connections = [.. nodes];
    });
}
