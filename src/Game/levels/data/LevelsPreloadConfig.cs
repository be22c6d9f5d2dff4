namespace Halvrick.Core.Levels;

/// <summary>How many levels' monster content is fetched ahead, and how long the fetch may hold a load up.</summary>
public sealed record LevelsPreloadConfig
{
    /// <summary>The time-out of the start-up preload; 0 or less waits for every download.</summary>
    public int LaunchTimeoutSeconds { get; init; } = 10;

    public int LaunchPreloadLevelsCount { get; init; } = 2;

    /// <summary>The time-out of the preload a load runs when its level's content is missing.</summary>
    public int NextLevelTimeoutSeconds { get; init; } = 10;

    public int NextLevelsPreloadCount { get; init; } = 2;
}
