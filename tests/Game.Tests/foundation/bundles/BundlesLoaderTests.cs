/*
 * Runs BundlesLoader against real files in a temporary catalogue, where Monsters/Boss1 depends on
 * Monsters/Shared. The tests follow size checks, downloads into the cache, cancellation and
 * failure, and check that the loader's CompressNewBundles switch returns to its earlier state.
 * xUnit creates a new instance of the class for each test, so each starts with an empty cache, and
 * Dispose removes the folder afterwards.
 */
using Engine.Core;
using Halvrick.Bundles;

namespace Game.Tests.Foundation.Bundles;

public sealed class BundlesLoaderTests : IDisposable
{
    private readonly TempCatalogue _catalogue = new();
    private readonly CountingFrameWaiter _frames = new();

    public void Dispose() => _catalogue.Dispose();

    [Fact]
    public async Task A_key_needs_a_download_until_it_and_its_dependencies_are_cached()
    {
        var bundles = new BundlesLoader(_catalogue.Loader, _frames);
        Assert.True(await bundles.CheckIfNeedDownloadAsync("Monsters/Boss1"));
        // The cast picks the overload that takes an object key.
        Assert.True(await bundles.CheckIfNeedDownloadAsync((object)"Monsters/Shared"));

        await _catalogue.Loader.DownloadDependenciesAsync("Monsters/Shared");
        // Having the dependency cached is not enough: Boss1 itself is still missing. The Load
        // below must then leave both ready.
        Assert.True(await bundles.CheckIfNeedDownloadAsync("Monsters/Boss1"));

        await bundles.Load("Monsters/Boss1", enableCompression: true, CancellationToken.None);
        Assert.False(await bundles.CheckIfNeedDownloadAsync("Monsters/Boss1"));
        Assert.False(await bundles.CheckIfNeedDownloadAsync((object)"Monsters/Shared"));
    }

    [Fact]
    public async Task A_failing_size_request_reaches_the_caller()
    {
        var bundles = new BundlesLoader(_catalogue.Loader, _frames);
        // The size check throws for an unknown address, unlike Load, which logs the failure and
        // returns.
        await Assert.ThrowsAsync<KeyNotFoundException>(() => bundles.CheckIfNeedDownloadAsync("Monsters/Nobody"));
        await Assert.ThrowsAsync<ArgumentNullException>(() => bundles.CheckIfNeedDownloadAsync((object)null!));
    }

    /// <summary>
    /// The name of the cached file shows which setting the download used: ".gz" is added only when
    /// compression was asked for.
    /// </summary>
    [Theory]
    [InlineData(true, "boss1.bin.gz")]
    [InlineData(false, "boss1.bin")]
    public async Task Load_caches_as_asked_and_puts_the_compression_switch_back(bool compress, string cachedFile)
    {
        var bundles = new BundlesLoader(_catalogue.Loader, _frames);
        using var log = Log.Capture();

        await bundles.Load("Monsters/Boss1", compress, CancellationToken.None);

        Assert.True(_catalogue.Loader.IsCached("Monsters/Boss1"));
        Assert.True(File.Exists(Path.Combine(_catalogue.CachePath, cachedFile)));
        // The switch starts as true, so the uncompressed case proves it was put back after being
        // turned off.
        Assert.True(_catalogue.Loader.CompressNewBundles);
        Assert.False(log.Any(LogLevel.Warning));
    }

    [Fact]
    public async Task A_cancelled_load_returns_at_once_and_the_download_goes_on()
    {
        var bundles = new BundlesLoader(_catalogue.Loader, _frames);
        using var cancelled = new CancellationTokenSource();
        await cancelled.CancelAsync();

        // The task is deliberately not awaited, because the checks below need it to be complete
        // already, with no frame waited for.
        var load = bundles.Load("Monsters/Boss1", enableCompression: false, cancelled.Token);

        Assert.True(load.IsCompletedSuccessfully);
        Assert.Equal(0, _frames.Frames);
        Assert.True(_catalogue.Loader.CompressNewBundles);
        // The download outlives the cancelled call, so the test polls for it. The ten-second limit
        // turns a stuck download into a failed assertion instead of an endless loop.
        var deadline = DateTime.UtcNow.AddSeconds(10);
        while (!_catalogue.Loader.IsCached("Monsters/Boss1") && DateTime.UtcNow < deadline)
        {
            await Task.Delay(5);
        }

        Assert.True(_catalogue.Loader.IsCached("Monsters/Boss1"));
        // The plain file name shows that the download kept its uncompressed setting, even though
        // the switch was already back to true when Load returned.
        Assert.True(File.Exists(Path.Combine(_catalogue.CachePath, "boss1.bin")));
    }

    [Fact]
    public async Task A_failed_download_is_logged_not_thrown_and_nothing_unchecked_is_cached()
    {
        // The shared file no longer matches its catalogue entry, so loading Boss1 fails through
        // its dependency.
        using var spoilt = new TempCatalogue(spoilSharedAtSource: true);
        var bundles = new BundlesLoader(spoilt.Loader, _frames);
        using var log = Log.Capture();

        spoilt.Loader.CompressNewBundles = false;
        await bundles.Load("Monsters/Boss1", enableCompression: false, CancellationToken.None);
        await bundles.Load("Monsters/Nobody", enableCompression: false, CancellationToken.None);

        Assert.False(spoilt.Loader.IsCached("Monsters/Shared"));
        // The switch goes back to what it was before the load, not to a fixed value.
        Assert.False(spoilt.Loader.CompressNewBundles);
        Assert.True(log.Contains(LogLevel.Exception, "Downloading the bundle \"Monsters/Boss1\" failed"));
        Assert.True(log.Contains(LogLevel.Exception, "Downloading the bundle \"Monsters/Nobody\" failed"));
    }
}
