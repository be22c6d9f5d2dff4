namespace Halvrick.Core.Levels;

/// <summary>A level's reward as the level-end screens show it and the level-complete event reports it.</summary>
public sealed record RewardData(int Reward, float BonusRewardMultiplier, int BonusReward) : IRewardData;
