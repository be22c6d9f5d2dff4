namespace Halvrick.Core.Levels;

/// <summary>The level-complete analytics event, sent when the player presses Next on the level-end screen.</summary>
public interface ILevelCompleteAnalytics
{
    void SendLevelComplete(RewardData rewardData);
}
