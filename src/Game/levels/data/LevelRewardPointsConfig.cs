using Newtonsoft.Json;

namespace Halvrick.Core.Levels;

/// <summary>The reward points of finishing the level; the level service writes them from the reward tables at every load.</summary>
public sealed class LevelRewardPointsConfig : LevelConfigBase
{
    [JsonProperty("onLevelFinishedRewardPointsAmount")]
    private int _onLevelFinishedRewardPointsAmount = 10;

    public int OnLevelFinishedRewardPointsAmount
    {
        get => _onLevelFinishedRewardPointsAmount;
        set => _onLevelFinishedRewardPointsAmount = value;
    }
}
