namespace Halvrick.Meta.Ads;

/// <summary>
/// What the level commands ask of the advertising service: the banner and the level interstitial. The
/// advertising service implements it; until it is bound the commands go on without advertisements.
/// </summary>
public interface IAdsService
{
    void ToggleBannerAd(bool isShow);

    /// <summary>Shows the level interstitial when one may be shown; <paramref name="onAdViewAttemptCompleted"/> runs once the attempt is over.</summary>
    void ShowInterstitial(Action? onAdViewAttemptCompleted);
}
