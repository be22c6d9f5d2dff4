namespace Halvrick.Vehicles;

/// <summary>What the vehicle cameras need of the boss levels: whether the level being played is one.</summary>
public interface IBossLevelWatcher
{
    bool IsCurrentBossLevel { get; }
}
