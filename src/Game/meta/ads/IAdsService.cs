namespace Halvrick.Meta.Ads;

/// <summary>Every advertisement of the game: the banner, the level interstitial and the rewarded ads, each asked for by placement.</summary>
public interface IAdsService
{
    /// <summary>Raised right after a rewarded advertisement is asked for, before it closes.</summary>
    event Action<EAdPlacement>? RewardedShown;

    void ToggleBannerAd(bool isShow);

    /// <summary>Shows the level interstitial when one may be shown; <paramref name="onAdViewAttemptCompleted"/> runs once the attempt is over.</summary>
    void ShowInterstitial(Action? onAdViewAttemptCompleted);

    bool IsRewardedReady(EAdPlacement placement);

    bool IsInterstitialReady(EAdPlacement placement);

    /// <summary>Tells the publisher that a rewarded offer is on screen.</summary>
    void OnRewardOfferShow(EAdPlacement placement, string extraData);

    /// <summary>Callers ask <see cref="IsRewardedReady"/> first; the service does not.</summary>
    void ShowRewarded(Action<EAdViewResult>? onAdViewAttemptCompleted, EAdPlacement placement);

    void SetBannerActive(bool active);

    void SetInterstitialsActive(bool active);
}
