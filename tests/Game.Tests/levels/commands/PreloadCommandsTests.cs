using Autofac;
using Halvrick.Bundles;
using Halvrick.Core.Levels;
using Halvrick.Core.Levels.Commands;

namespace Game.Tests.Levels.Commands;

public sealed class PreloadCommandsTests
{
    [Theory]
    [InlineData(0, 2, true, true, false)]
    [InlineData(30, 3, true, true, true)]
    [InlineData(30, 0, false, false, false)]
    public void The_launch_preload_fetches_the_level_that_is_due_and_the_ones_after_it(int timeoutSeconds, int count, bool a, bool b, bool c)
    {
        using var rig = new LevelsRig(LevelsRig.Data("A", "B", "C"), new LevelsPreloadConfig { LaunchTimeoutSeconds = timeoutSeconds, LaunchPreloadLevelsCount = count }, cached: []);

        rig.RunCommand<PreloadLaunchLevels>();

        Assert.Equal((a, b, c), (rig.IsCached("monsters/a"), rig.IsCached("monsters/b"), rig.IsCached("monsters/c")));
    }

    [Fact]
    public void The_next_levels_preload_gives_up_waiting_at_its_time_out_and_only_checks_the_rest()
    {
        using var rig = new LevelsRig(
            LevelsRig.Data("A", "B", "C"),
            new LevelsPreloadConfig { NextLevelTimeoutSeconds = 2, NextLevelsPreloadCount = 3 },
            cached: [],
            configure: b => b.RegisterType<HangingFrameWaiter>().As<IFrameWaiter>().SingleInstance());
        var started = rig.World.Time.UnscaledTime;

        rig.RunCommand<PreloadNextLevels>();

        // The wait for A ends with the time-out (without it the command would wait for ever); B and C are only checked.
        Assert.True(rig.World.Time.UnscaledTime - started >= 2f);
        Assert.False(rig.IsCached("monsters/b"));
        Assert.False(rig.IsCached("monsters/c"));

        // The download under way when the wait ended goes on by itself.
        Assert.True(rig.StepUntil(() => rig.IsCached("monsters/a")));
    }
}
