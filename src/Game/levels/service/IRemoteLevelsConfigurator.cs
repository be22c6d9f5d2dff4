namespace Halvrick.Core.Levels;

/// <summary>The remote order of the regular and the boss levels; without remote lists the authored order stands.</summary>
public interface IRemoteLevelsConfigurator
{
    /// <summary>The remote level name at <paramref name="index"/> (wrapped round the list); null without a remote list.</summary>
    string? GetLevelNameByIndex(int index);

    /// <summary>The authored index of the regular level the remote order puts at this level counter; the counter itself without a remote list.</summary>
    int GetRemoteIndex(int rawIndex);

    /// <summary>The authored index of the boss level the remote order puts at this boss counter; the counter itself without a remote list.</summary>
    int GetRemoteBossIndex(int rawIndex);

    /// <summary>Whether a remote list exists and leaves the level out.</summary>
    bool IsExcluded(string levelId, bool isBossLevel);

    int LevelsCount { get; }
}
