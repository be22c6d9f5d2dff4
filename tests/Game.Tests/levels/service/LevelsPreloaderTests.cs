/*
 * Checks that the preloader fetches missing monster content and leaves cached content alone, and
 * what it does when cancelled or when a check fails. Both tests ask the preloader itself what
 * still needs a download, through a helper that steps frames until the answer is there, and
 * compare that with the cache.
 */
using Engine.Core;
using Halvrick.Core.Levels;

namespace Game.Tests.Levels.Service;

public sealed class LevelsPreloaderTests
{
    [Fact]
    public void Missing_content_is_fetched_one_level_after_the_other_and_content_on_the_device_is_left_alone()
    {
        using var log = Log.Capture();
        using var rig = new LevelsRig(LevelsRig.Data("A", "B", "C"), cached: ["monsters/b"]);
        var preloader = rig.Resolve<LevelsPreloader>();
        // B's file is the only one in the cache. Its write time is compared after the preload,
        // since a second download would rewrite it.
        var cachedAt = File.GetLastWriteTimeUtc(Directory.GetFiles(rig.CacheFolder).Single());

        Assert.True(Check(rig, preloader, rig.Levels[0]));
        Assert.False(Check(rig, preloader, rig.Levels[1]));
        rig.Complete(() => preloader.Preload([.. rig.Levels.LevelConfigs]));

        Assert.All(rig.Levels.LevelConfigs, level => Assert.False(Check(rig, preloader, level)));
        Assert.Equal(cachedAt, File.GetLastWriteTimeUtc(Directory.GetFiles(rig.CacheFolder, "monsters_b*").Single()));
        Assert.False(log.Any(LogLevel.Warning));
    }

    /// <summary>
    /// Cancelling stops the downloads but not the checks. A failed check answers that nothing needs
    /// fetching, so one broken entry cannot block a level.
    /// </summary>
    [Fact]
    public void A_cancelled_preload_only_checks_and_a_check_that_fails_counts_as_content_on_the_device()
    {
        using var log = Log.Capture();
        using var rig = new LevelsRig(LevelsRig.Data("A"), cached: []);
        var lost = LevelsRig.Level("Lost", "monsters/not-in-the-catalogue");
        var preloader = rig.Resolve<LevelsPreloader>();
        using var cancelled = new CancellationTokenSource();
        cancelled.Cancel();

        rig.Complete(() => preloader.Preload([rig.Levels[0], lost], cancelled.Token));

        Assert.False(rig.IsCached("monsters/a"));
        Assert.True(Check(rig, preloader, rig.Levels[0]));
        Assert.False(Check(rig, preloader, lost));
        // The failing check is logged twice: once inside the cancelled preload and once by the
        // direct check above.
        Assert.Equal(2, log.Entries.Count(e => e.Level == LogLevel.Exception && e.Message.StartsWith("Checking the monster content of level \"Lost\"", StringComparison.Ordinal)));
    }

    /// <summary>
    /// True means that the level's content still has to be downloaded.
    /// </summary>
    private static bool Check(LevelsRig rig, LevelsPreloader preloader, LevelConfigProvider level)
    {
        var check = rig.Start(() => preloader.CheckIfNeedDownloadAsync(level));
        Assert.True(rig.StepUntil(() => check.IsCompleted));
        return check.Result;
    }
}
