using Engine.Core;
using Halvrick.Bundles;

namespace Halvrick.Core.Levels;

/// <summary>
/// Answers whether a level's monster content still has to be downloaded and downloads it ahead of need.
/// Nothing here fails its caller: a check that fails counts as content on the device, and a download
/// that fails is logged; the level service then finds out what is really there.
/// </summary>
public sealed class LevelsPreloader(BundlesLoader bundlesLoader, LevelsPreloadConfig config)
{
    public LevelsPreloadConfig Config { get; } = config ?? throw new ArgumentNullException(nameof(config));

    public async Task<bool> CheckIfNeedDownloadAsync(LevelConfigProvider levelConfig)
    {
        try
        {
            return await bundlesLoader.CheckIfNeedDownloadAsync(RuntimeKeyOf(levelConfig));
        }
        catch (Exception e)
        {
            Log.Exception(e, $"Checking the monster content of level \"{levelConfig?.Name}\"");
            return false;
        }
    }

    /// <summary>Downloads one level's monster content when it is missing; a cancelled token stops the wait, not the check.</summary>
    public async Task Preload(LevelConfigProvider levelConfig, CancellationToken cancellationToken = default)
    {
        try
        {
            if (await CheckIfNeedDownloadAsync(levelConfig) && !cancellationToken.IsCancellationRequested)
            {
                await bundlesLoader.Load(RuntimeKeyOf(levelConfig), enableCompression: true, cancellationToken);
            }
        }
        catch (Exception e)
        {
            Log.Exception(e, $"Preloading the monster content of level \"{levelConfig?.Name}\"");
        }
    }

    /// <summary>The same for several levels, one after the other.</summary>
    public async Task Preload(IReadOnlyList<LevelConfigProvider> levelConfigs, CancellationToken cancellationToken = default)
    {
        ArgumentNullException.ThrowIfNull(levelConfigs);
        foreach (var levelConfig in levelConfigs)
        {
            await Preload(levelConfig, cancellationToken);
        }
    }

    private static string RuntimeKeyOf(LevelConfigProvider levelConfig)
    {
        ArgumentNullException.ThrowIfNull(levelConfig);
        return levelConfig.MonsterAsset?.RuntimeKey
            ?? throw new InvalidOperationException($"Level \"{levelConfig.Name}\" names no monster content.");
    }
}
