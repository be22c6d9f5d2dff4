using Engine.Backend;
using Engine.Backend.Headless;
using Engine.Core;
using Engine.Tests.Support;

namespace Engine.Tests.Backend;

/// <summary>The display's refresh rate as the platforms report it, with the rate aimed at standing in where there is none.</summary>
[Collection(DisplayCollection.Name)]
public sealed class RefreshRateTests(DisplayFixture fixture)
{
    [Theory]
    [InlineData(144, 60, 144)]
    [InlineData(75, -1, 75)]
    [InlineData(0, 30, 30)]
    [InlineData(-1, 120, 120)]
    [InlineData(0, 0, 60)]
    [InlineData(0, -1, 60)]
    public void The_display_rate_wins_then_the_target_then_sixty(int display, int target, int expected) =>
        Assert.Equal(expected, PlatformRates.RefreshOrTarget(display, target));

    [Fact]
    public void Without_a_display_the_rate_follows_the_target_the_game_sets()
    {
        var platform = new HeadlessPlatform();
        using var world = new World(platform);
        Assert.Equal(60, platform.RefreshRate);
        world.Time.TargetFrameRate = 30;
        Assert.Equal(30, platform.RefreshRate);
        world.Time.TargetFrameRate = 0;
        Assert.Equal(60, platform.RefreshRate);
    }

    [DisplayFact]
    public void The_window_reports_a_positive_rate_its_monitor_or_the_target()
    {
        var (before, after) = fixture.Run(platform =>
        {
            platform.SetTargetFrameRate(0);
            var unlimited = platform.RefreshRate;
            platform.SetTargetFrameRate(45);
            var limited = platform.RefreshRate;
            platform.SetTargetFrameRate(0);
            return (unlimited, limited);
        });

        Assert.True(before > 0, $"the window reports {before} Hz");

        // A monitor that gives its rate keeps it; a virtual one that gives none reports the target.
        Assert.True(after == before || after == 45, $"with a target of 45 the window reports {after} Hz, {before} without");
    }
}
