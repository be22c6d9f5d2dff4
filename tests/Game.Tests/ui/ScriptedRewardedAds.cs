/*
 * Stands in for the ad service so that a test decides when an advertisement ends and how.
 * ShowRewarded records the placement and holds its callback until Answer passes a result on, while
 * interstitials complete at once.
 */
using Halvrick.Meta.Ads;

namespace Game.Tests.UI;

/// <summary>Rewarded advertisements the test makes ready and answers: each show waits for <see cref="Answer"/>.</summary>
public sealed class ScriptedRewardedAds : IAdsService
{
    /// <summary>
    /// Holds one callback at most; a second show before an answer replaces the first.
    /// </summary>
    private Action<EAdViewResult>? _pending;

    public event Action<EAdPlacement>? RewardedShown;

    public bool Ready { get; set; }

    public List<EAdPlacement> Shown { get; } = [];

    public List<EAdPlacement> Impressions { get; } = [];

    public bool IsRewardedReady(EAdPlacement placement) => Ready;

    public void ShowRewarded(Action<EAdViewResult>? onAdViewAttemptCompleted, EAdPlacement placement)
    {
        Shown.Add(placement);
        _pending = onAdViewAttemptCompleted;
        // Raised after the callback is stored, so a handler may call Answer straight away.
        RewardedShown?.Invoke(placement);
    }

    /// <summary>Closes the advertisement on screen with the result.</summary>
    public void Answer(EAdViewResult result)
    {
        var pending = _pending;
        // Cleared before the call, so a callback that shows another advertisement keeps its new
        // pending answer.
        _pending = null;
        pending?.Invoke(result);
    }

    public void OnRewardOfferShow(EAdPlacement placement, string extraData) => Impressions.Add(placement);

    public void ToggleBannerAd(bool isShow)
    {
    }

    public void ShowInterstitial(Action? onAdViewAttemptCompleted) => onAdViewAttemptCompleted?.Invoke();

    public bool IsInterstitialReady(EAdPlacement placement) => false;

    public void SetBannerActive(bool active)
    {
    }

    public void SetInterstitialsActive(bool active)
    {
    }
}
