using Engine.Tasks;
using Halvrick.Commands;

namespace Halvrick.Core.Levels.Commands;

/// <summary>
/// Fetches the monster content of the level that is due and the ones after it, within the next-level
/// time-out; the level service runs it when a level's content is missing. When the time runs out, the
/// download under way is no longer waited for and the levels after it are only checked.
/// </summary>
public sealed class PreloadNextLevels(LevelsPreloader levelsPreloader, LevelChanger levelChanger, FrameScheduler frames) : AsyncCommand
{
    protected override async Task ExecuteAsync()
    {
        var config = levelsPreloader.Config;
        using var timeout = FrameTimeout.Start(frames, config.NextLevelTimeoutSeconds);
        var levels = levelChanger.GetNextLevels(config.NextLevelsPreloadCount, includeCurrent: true);
        await levelsPreloader.Preload(levels, timeout.Token);
    }
}
