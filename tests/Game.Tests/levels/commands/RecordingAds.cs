/*
 * Answers the ads interface in memory, for tests that need the order of ads and level changes.
 * Banner and interstitial requests go to Requests with the level loaded at that moment, looked up
 * anew through the delegate. Callbacks run before the method returns, so a command waiting for one
 * can go on without an ad.
 */
using Halvrick.Core.Levels;
using Halvrick.Meta.Ads;

namespace Game.Tests.Levels.Commands;

/// <summary>The advertising service as the level commands see it, noting each request and which level was loaded at the time.</summary>
internal sealed class RecordingAds(Func<LevelChanger> levels) : IAdsService
{
    public event Action<EAdPlacement>? RewardedShown;

    public List<string> Requests { get; } = [];

    public void ToggleBannerAd(bool isShow) => Requests.Add($"banner {isShow} with {levels().CurrentLevel?.Config.Name ?? "no level"}");

    public void ShowInterstitial(Action? onAdViewAttemptCompleted)
    {
        Requests.Add($"interstitial with {levels().CurrentLevel?.Config.Name ?? "no level"}");
        onAdViewAttemptCompleted?.Invoke();
    }

    public bool IsRewardedReady(EAdPlacement placement) => false;

    public bool IsInterstitialReady(EAdPlacement placement) => false;

    public void OnRewardOfferShow(EAdPlacement placement, string extraData)
    {
    }

    /// <summary>
    /// Raises the shown event first and then reports failure, and leaves no entry in Requests.
    /// </summary>
    public void ShowRewarded(Action<EAdViewResult>? onAdViewAttemptCompleted, EAdPlacement placement)
    {
        RewardedShown?.Invoke(placement);
        onAdViewAttemptCompleted?.Invoke(EAdViewResult.Failed);
    }

    public void SetBannerActive(bool active)
    {
    }

    public void SetInterstitialsActive(bool active)
    {
    }
}
