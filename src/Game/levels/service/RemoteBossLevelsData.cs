namespace Halvrick.Core.Levels;

/// <summary>The remote boss_levels record: the boss levels in the order they are to be played, with their values.</summary>
public sealed class RemoteBossLevelsData
{
    public BossLevelData?[]? BossLevels { get; set; }
}
