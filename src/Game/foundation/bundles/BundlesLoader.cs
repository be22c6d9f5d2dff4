using Engine.Content;
using Engine.Core;

namespace Halvrick.Bundles;

/// <summary>
/// The two requests the level preloader makes for downloadable monster content: whether an address still
/// has something to download, and the download of its dependencies into the local bundle cache.
/// </summary>
public sealed class BundlesLoader(AssetBundleLoader loader, IFrameWaiter frames)
{
    /// <summary>True while the address or one of its dependencies is not cached and sound. A failing size request faults the task.</summary>
    public async Task<bool> CheckIfNeedDownloadAsync(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        return await loader.GetDownloadSizeAsync(key) > 0;
    }

    public async Task<bool> CheckIfNeedDownloadAsync(object key) => await CheckIfNeedDownloadAsync(AddressOf(key));

    /// <summary>
    /// Downloads the address's dependencies, waiting frame by frame until the download ends or the token
    /// is cancelled; cancelling stops only the wait, the download goes on. Newly cached bundles are
    /// compressed as asked, and the switch goes back to what it was afterwards whatever happened. Failures are logged,
    /// never thrown: the level loads what it can, and the loader checks every file before it is used.
    /// </summary>
    public async Task Load(object key, bool enableCompression, CancellationToken cancellationToken)
    {
        string? address = null;
        Task? download = null;
        var compressionBefore = loader.CompressNewBundles;
        try
        {
            address = AddressOf(key);
            loader.CompressNewBundles = enableCompression;
            download = loader.DownloadDependenciesAsync(address);
            while (!download.IsCompleted && !cancellationToken.IsCancellationRequested)
            {
                await frames.NextFrame(cancellationToken);
            }
        }
        catch (OperationCanceledException) when (cancellationToken.IsCancellationRequested)
        {
            // A cancelled wait just ends the wait.
        }
        catch (Exception e)
        {
            Log.Exception(e, $"Downloading the bundle \"{address ?? key}\"");
        }
        finally
        {
            loader.CompressNewBundles = compressionBefore;
        }

        if (download is null)
        {
            return;
        }

        // Nobody else looks at the download's outcome: a failure must still be seen, now or when it ends.
        if (download.IsCompleted)
        {
            ReportFailure(download, address!);
        }
        else
        {
            _ = download.ContinueWith(t => ReportFailure(t, address!), CancellationToken.None, TaskContinuationOptions.OnlyOnFaulted, TaskScheduler.Default);
        }
    }

    private static void ReportFailure(Task download, string address)
    {
        if (download.Exception is { } failure)
        {
            Log.Exception(failure.GetBaseException(), $"Downloading the bundle \"{address}\" failed");
        }
    }

    private static string AddressOf(object key) => key switch
    {
        string s => s,
        null => throw new ArgumentNullException(nameof(key)),
        _ => key.ToString() ?? throw new ArgumentException($"The key {key.GetType().Name} has no address.", nameof(key)),
    };
}
