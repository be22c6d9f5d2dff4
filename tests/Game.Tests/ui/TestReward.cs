/*
 * Carries fixed reward figures to code that takes an IRewardData.
 */
using Halvrick.Core.Levels;

namespace Game.Tests.UI;

public sealed record TestReward(int Reward, int BonusReward, float BonusRewardMultiplier = 1f) : IRewardData;
