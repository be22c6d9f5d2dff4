namespace Halvrick.Core.Levels;

/// <summary>
/// A level's reward as the level-end screens show it and the level-complete event reports it: the reward,
/// the bonus multiplier and the bonus reward. The level's reward data answers it.
/// </summary>
public interface IRewardData
{
    int Reward { get; }

    float BonusRewardMultiplier { get; }

    int BonusReward { get; }
}
