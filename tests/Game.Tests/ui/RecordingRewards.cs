using Halvrick.Meta.Rewards;
using Publisher;

namespace Game.Tests.UI;

/// <summary>Takes every reward record and keeps what it was given, in order.</summary>
public sealed class RecordingRewards : IRewardProcessor
{
    public List<(IRewardData? Reward, ItemSourceType Source, string Placement)> Granted { get; } = [];

    public RewardResult TryProcessReward(IRewardData? rewardData, ItemSourceType source, string placement)
    {
        Granted.Add((rewardData, source, placement));
        return RewardResult.Granted;
    }
}
