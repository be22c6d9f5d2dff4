/*
 * Checks which level a resume picks and when the resuming command counts as complete. The tests
 * write saves into the rig's progress, run the command, and compare the current level and the
 * journal. Saves and the boss flag have to be in place before the command runs, because its choice
 * rests on them. The last test covers the command that loads a level by its name.
 */
using Engine.Core;
using Game.Tests.Foundation.Records;
using Halvrick.Core.Levels;
using Halvrick.Core.Levels.Commands;

namespace Game.Tests.Levels.Commands;

public sealed class LoadLastPlayedLevelTests
{
    /// <summary>
    /// A saved level resumes while the level order still lists it: with L3 saved, the order L2, L3
    /// gives L3, but the order L1, L2 gives L1, the level that is due. With the boss flag set a
    /// boss save goes first, so L3 and B2 together give B2.
    /// </summary>
    [Theory]
    [InlineData(null, null, false, null, "L1")]
    [InlineData("L3", null, false, null, "L3")]
    [InlineData("L3", null, false, """{"LevelsNames": ["L2", "L3"]}""", "L3")]
    [InlineData("L3", null, false, """{"LevelsNames": ["L1", "L2"]}""", "L1")]
    [InlineData("Renamed", null, false, null, "L1")]
    [InlineData("L3", "B2", true, null, "B2")]
    [InlineData("L3", "", true, null, "L1")]
    public void The_level_left_unfinished_is_resumed_unless_it_is_gone_and_else_the_level_that_is_due(string? savedLevel, string? savedBoss, bool bossCurrent, string? levelsOrder, string expected)
    {
        using var rig = new LevelsRig(Levels(), levelsOrder: levelsOrder);
        if (savedLevel is not null)
        {
            rig.Progress.SaveDestructableVoxels([FakeCluster.Untouched()], savedLevel);
        }

        if (savedBoss is not null)
        {
            rig.Progress.SaveBossDestructableVoxels([FakeCluster.Untouched()], savedBoss);
        }

        rig.LevelsPlayerData.IsBossLevelCurrent = bossCurrent;

        rig.RunCommand<LoadLastPlayedLevel>();

        Assert.Equal(expected, rig.Changer.CurrentLevel!.Config.Name);
        Assert.Equal([$"{expected} loaded"], rig.Journal);
    }

    [Fact]
    public void It_completes_only_once_the_level_is_loaded_and_its_flow_has_been_told()
    {
        using var rig = new LevelsRig(Levels());
        rig.Progress.SaveDestructableVoxels([FakeCluster.Untouched()], "L2");
        // The gate stays open-ended until SetResult below, which holds the command unfinished
        // although CurrentLevel is already set.
        rig.Monsters.Gate = new TaskCompletionSource();
        var command = rig.Resolve<Engine.Di.IInstantiator>().Instantiate<LoadLastPlayedLevel>();
        // Started rather than run through RunCommand, so that the test can look at the command
        // while it is under way.
        rig.Start(() => rig.Resolve<Halvrick.Commands.CommandExecutor>().ExecuteAsync(command));

        Assert.True(rig.StepUntil(() => rig.Changer.CurrentLevel is not null));
        // Sixty frames give a command that did not wait for the gate ample time to complete and so
        // fail the next assertion.
        rig.World.Frames(60, LevelsRig.Frame);
        Assert.False(command.IsCompleted);

        rig.Monsters.Gate.SetResult();
        Assert.True(rig.StepUntil(() => command.IsCompleted));
        Assert.Equal(["L2 loaded"], rig.Journal);
    }

    [Fact]
    public void A_saved_level_without_its_template_falls_back_and_a_load_that_fails_still_completes()
    {
        using var log = Log.Capture();
        using var rig = new LevelsRig(Levels());
        rig.Progress.SaveDestructableVoxels([FakeCluster.Untouched()], "L2");
        // L2 stays saved and listed in the data; just its template is gone, so the resume fails
        // while loading and not while choosing.
        rig.Resources.Unregister("levels/L2");

        rig.RunCommand<LoadLastPlayedLevel>();
        Assert.Equal("L1", rig.Changer.CurrentLevel!.Config.Name);
        Assert.Single(log.Entries, e => e.Level == LogLevel.Warning && e.Message.StartsWith("The saved level \"L2\" could not be resumed", StringComparison.Ordinal));

        rig.Resources.Unregister("levels/L1");
        // The fallback L1 is still loaded from the first run. Without this unload, the null check
        // below could not tell a failed load from a level left in place.
        rig.Changer.UnloadCurrentLevel();
        var command = rig.RunCommand<LoadLastPlayedLevel>();

        Assert.True(command.IsCompleted);
        Assert.Null(rig.Changer.CurrentLevel);
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Exception && e.Message.StartsWith("LoadLastPlayedLevel failed: Level resource levels/L1", StringComparison.Ordinal));
    }

    [Fact]
    public void The_load_by_name_command_loads_a_regular_level_and_skips_a_name_it_does_not_know()
    {
        using var rig = new LevelsRig(Levels());

        // B1 exists, but among the boss levels, so this command treats it as unknown and leaves no
        // level loaded.
        rig.RunCommand(() => rig.Resolve<Engine.Di.IInstantiator>().Instantiate<LoadLevel>("B1"));
        Assert.Null(rig.Changer.CurrentLevel);

        rig.RunCommand(() => rig.Resolve<Engine.Di.IInstantiator>().Instantiate<LoadLevel>("L3"));
        Assert.Equal("L3", rig.Changer.CurrentLevel!.Config.Name);
    }

    private static LevelsData Levels() => LevelsData.Create(
        [LevelsRig.Level("L1"), LevelsRig.Level("L2"), LevelsRig.Level("L3")],
        [new BossLevelConfig { LevelConfigProvider = LevelsRig.Level("B1") }, new BossLevelConfig { LevelConfigProvider = LevelsRig.Level("B2") }]);
}
