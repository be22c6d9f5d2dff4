using Halvrick.Meta.Ads;
using Halvrick.Vehicles;

namespace Halvrick.Meta.Store;

/// <summary>An upgrade step for watching a rewarded advertisement.</summary>
public interface ITierAdBuyer
{
    bool CanBuyTierByAd(VehicleUpgradeType tierUpgradeType);

    /// <summary><paramref name="resultCallback"/> hears true only for an ad watched to the end; the caller grants the step.</summary>
    void ShowAd(Action<bool> resultCallback);
}

public sealed class TierAdBuyer(IAdsService adsService) : ITierAdBuyer
{
    public bool CanBuyTierByAd(VehicleUpgradeType tierUpgradeType) => adsService.IsRewardedReady(EAdPlacement.RewardedUpgrade);

    public void ShowAd(Action<bool> resultCallback)
    {
        ArgumentNullException.ThrowIfNull(resultCallback);
        adsService.ShowRewarded(result => resultCallback(result == EAdViewResult.Viewed), EAdPlacement.RewardedUpgrade);
    }
}
