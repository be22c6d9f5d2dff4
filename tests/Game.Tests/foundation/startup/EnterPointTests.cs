using Autofac;
using Engine.Core;
using Engine.UI;
using Game.Testing;
using Halvrick.Startup;
using Halvrick.UI;
using Halvrick.UISystem;
using Newtonsoft.Json.Linq;

namespace Game.Tests.Foundation.Startup;

public sealed class EnterPointTests
{
    private static readonly string[] Steps =
        ["Transition screen", "FixVehiclesDataCommand", "InitMorbeloCommand", "PreloadLaunchLevels", "CheckOffersStartCommand", "LoadLastPlayedLevel"];

    [Fact]
    public void The_root_container_starts_the_game_behind_the_cover_runs_every_step_in_order_and_reports_the_load_once()
    {
        using var log = Log.Capture();
        using var rig = HeadlessGame.Start(new() { PublisherDelaySeconds = 0.2f, FrameSeconds = 1f / 30f });
        var provider = rig.Container.Resolve<UIWindowsProvider>();

        // Shown before the first frame, so the first picture is already the cover.
        Assert.True(provider.TryGetShowingWindow<TransitionScreenUIWindow>(out var cover));
        Assert.True(cover!.IsShowing);
        Assert.Equal(60, rig.World.Time.TargetFrameRate);
        Assert.Empty(rig.AnalyticsLines);

        // The level step loads a whole level, its monster content fetched on worker threads meanwhile: its frames are game time too.
        Assert.True(rig.RunUntilStarted(60f));

        var lines = log.Entries.Select(e => e.Message).ToList();
        var expected = Steps.SelectMany(s => new[] { $"Start-up step {s} started", $"Start-up step {s} finished" }).ToList();
        Assert.Equal(expected, lines.Where(l => l.StartsWith("Start-up step", StringComparison.Ordinal)).ToList());
        Assert.DoesNotContain(log.Entries, e => e.Level >= LogLevel.Warning);

        // The cover goes only after the level step, and the load is reported once, through the publisher's file,
        // after the start of the level it loaded.
        Assert.False(provider.TryGetShowingWindow<TransitionScreenUIWindow>(out _));
        Assert.True(cover.IsHiding);
        string[] Names() => [.. rig.AnalyticsLines.Select(l => (string)JObject.Parse(l)["name"]!)];
        Assert.Equal(["level_started", "application_loaded"], Names());

        // Then the start screen's rewarded coins report their offer, once the advertisement is ready.
        rig.Run(1f);
        Assert.False(cover.IsAlive);
        Assert.Equal(["level_started", "application_loaded", "rewarded_offer_impression"], Names());
    }

    [Theory]
    [InlineData(5f, 5f, "Start-up step InitMorbeloCommand did not finish within 5 s; going on without it")]
    [InlineData(30f, 20f, "The publisher's services did not come up within 20 s; going on without them")]
    public void A_publisher_that_never_comes_up_holds_the_start_up_no_longer_than_the_shorter_limit(float stepTimeout, float expectedSeconds, string warning)
    {
        using var log = Log.Capture();
        using var rig = HeadlessGame.Start(new() { PublisherDelaySeconds = 10_000f, Startup = new StartupSettings(stepTimeout), FrameSeconds = 1f / 30f });
        var started = rig.World.Time.UnscaledTime;

        // The publisher's wait is what is timed; the steps after it load the level and take frames of their own.
        Assert.True(rig.RunUntil(() => log.Entries.Any(e => e.Message.StartsWith("Start-up step PreloadLaunchLevels started", StringComparison.Ordinal)), 40f));
        var took = rig.World.Time.UnscaledTime - started;
        Assert.True(rig.RunUntilStarted(60f));

        Assert.InRange(took, expectedSeconds - 0.1, expectedSeconds + 0.5);
        Assert.Single(log.Entries, e => e.Level == LogLevel.Warning && e.Message == warning);
        Assert.Contains(log.Entries, e => e.Message == "Start-up step LoadLastPlayedLevel finished");
        Assert.Single(rig.AnalyticsLines, l => (string?)JObject.Parse(l)["name"] == "application_loaded");
    }

    [Fact]
    public void The_cover_dots_keep_hopping_while_it_is_up()
    {
        using var rig = HeadlessGame.Start(new() { PublisherDelaySeconds = 10_000f, FrameSeconds = 1f / 30f });
        var provider = rig.Container.Resolve<UIWindowsProvider>();
        provider.TryGetShowingWindow<TransitionScreenUIWindow>(out var cover);
        var dots = cover!.Dots;
        Assert.Equal(3, dots.Count);

        var heights = new List<float>();
        for (var i = 0; i < 40; i++)
        {
            rig.Step();
            heights.Add(dots[0].AnchoredPosition.Y);
        }

        Assert.True(heights.Max() - heights.Min() > 10f);
        Assert.Equal(WindowAnimator.Shown, cover.GetComponent<WindowAnimator>()!.CurrentState);
    }
}
