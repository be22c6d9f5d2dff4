using Publisher;

namespace Halvrick.Meta.Rewards;

/// <summary>Grants each reward record through the first of its processors that takes it.</summary>
public sealed class RewardsProcessor(IReadOnlyList<IRewardProcessor> processors)
{
    /// <summary>True when the record was granted; false when no processor took it or the one that took it could grant nothing.</summary>
    public bool Process(IRewardData? rewards, ItemSourceType source, string placement)
    {
        foreach (var processor in processors)
        {
            var result = processor.TryProcessReward(rewards, source, placement);
            if (result != RewardResult.NotAccepted)
            {
                return result == RewardResult.Granted;
            }
        }

        return false;
    }

    /// <summary>Grants every record in order; true when every one was granted.</summary>
    public bool Process(IReadOnlyList<IRewardData?> rewards, ItemSourceType source, string placement)
    {
        ArgumentNullException.ThrowIfNull(rewards);
        var all = true;
        foreach (var reward in rewards)
        {
            all &= Process(reward, source, placement);
        }

        return all;
    }
}
