/*
 * Keeps the rewards sent on level completion in call order for a test to read.
 */
using Halvrick.Core.Levels;

namespace Game.Tests.Levels.Flow;

internal sealed class RecordingCompleteAnalytics : ILevelCompleteAnalytics
{
    public List<IRewardData> Sent { get; } = [];

    public void SendLevelComplete(RewardData rewardData) => Sent.Add(rewardData);
}
