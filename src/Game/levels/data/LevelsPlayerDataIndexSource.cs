using Halvrick.PlayerDataSystem;
using Halvrick.Remote;

namespace Halvrick.Core.Levels;

/// <summary>The stored level index as the remote-setting readers ask for it.</summary>
public sealed class LevelsPlayerDataIndexSource(LevelsPlayerData levelsPlayerData) : ILevelIndexSource
{
    public int CurrentLevelIndex => levelsPlayerData.CurrentLevelIndex;
}
