using Engine.Core;
using Halvrick.Meta.Rewards;

namespace Halvrick.UI;

/// <summary>A part of a tile or an offer window that shows one kind of reward; each kind of indicator says which rewards it can show.</summary>
public abstract class BaseRewardIndicator : Behaviour
{
    public abstract void Initialize(IRewardData rewardData);

    public abstract bool IsApplicableTo(IRewardData rewardData);

    public void SetActive(bool active) => GameObject.SetActive(active);
}
