/*
 * Starts a whole headless game and checks that the source for the race screens outlives a change
 * of level. Before a level is loaded its values are null; afterwards the same progress object must
 * pass on the values of whichever level is current.
 */
using Autofac;
using Game.Testing;
using Halvrick.Core.Levels;
using Halvrick.UI;

namespace Game.Tests.UI;

public sealed class LevelScreensSourceTests
{
    [Fact]
    public void The_race_screens_read_the_loaded_level_and_a_subscription_made_on_one_level_follows_the_next()
    {
        using var game = HeadlessGame.Start();
        var root = game.Container;
        var source = root.Resolve<ILevelScreensSource>();
        Assert.Null(source.LevelProgress);
        Assert.Null(source.MonsterVoxelsCount);

        Assert.True(game.RunUntilStarted(50f));
        var changer = game.Levels;
        var first = changer.CurrentLevel!;
        var progress = source.LevelProgress!;
        var voxels = source.MonsterVoxelsCount!;
        Assert.Equal(first.Monster!.MonsterHealth.VoxelsCount.Value, voxels.Value);
        var seen = new List<float>();
        using var subscription = progress.Subscribe(seen.Add);

        var loading = game.OnLoop(() => changer.LoadLevelAsync("Level_2", isBoss: false));
        Assert.True(game.RunUntil(() => loading.IsCompleted && changer.CurrentLevel?.Monster is not null, 30f));
        // One more step after the load lets the source take up the new level before it is read.
        game.Step();
        var second = changer.CurrentLevel!;
        Assert.NotSame(first, second);
        Assert.Same(progress, source.LevelProgress);
        Assert.Equal(second.Monster!.MonsterHealth.VoxelsCount.Value, voxels.Value);

        Assert.True(second.FlowManager.TryGetLevelFlowComponent<LevelProgress>(out var secondProgress));
        // Completing the second level must reach the subscription made during the first, which
        // proves that no new subscription is needed.
        secondProgress.ForceCompleteLevel();
        Assert.Equal(1f, progress.Value);
        Assert.Equal(1f, seen[^1]);
    }
}
