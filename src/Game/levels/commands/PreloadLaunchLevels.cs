using Engine.Tasks;
using Halvrick.Commands;

namespace Halvrick.Core.Levels.Commands;

/// <summary>
/// At start-up, fetches the monster content of the level that is due and the ones after it before the
/// first level loads, within the launch time-out (none when it is 0 or less).
/// </summary>
public sealed class PreloadLaunchLevels(LevelsPreloader levelsPreloader, LevelChanger levelChanger, FrameScheduler frames) : AsyncCommand
{
    protected override async Task ExecuteAsync()
    {
        var config = levelsPreloader.Config;
        using var timeout = config.LaunchTimeoutSeconds > 0 ? FrameTimeout.Start(frames, config.LaunchTimeoutSeconds) : null;
        var levels = levelChanger.GetNextLevels(config.LaunchPreloadLevelsCount, includeCurrent: true);
        await levelsPreloader.Preload(levels, timeout?.Token ?? CancellationToken.None);
    }
}
