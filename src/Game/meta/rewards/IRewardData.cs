namespace Halvrick.Meta.Rewards;

/// <summary>A record of what the player receives; its processor grants it.</summary>
public interface IRewardData
{
}
