namespace Publisher;

/// <summary>
/// The publisher's advertisements. Every show call ends in exactly one call of its close callback,
/// also when nothing is shown; callbacks run on the main thread.
/// </summary>
public interface IAdsSdk
{
    bool IsBannerVisible { get; }

    /// <summary>True while an interstitial or rewarded ad is on screen.</summary>
    bool IsShowingAd { get; }

    /// <summary>Raised after each request has ended and its callback has run.</summary>
    event Action<AdResult>? AdFinished;

    void ShowBanner();

    void HideBanner();

    /// <param name="countdownSeconds">Seconds that must have passed since the last interstitial closed; 0 for none.</param>
    bool IsInterstitialAvailable(string placement, int countdownSeconds = 0);

    /// <summary>True when the ad is shown; <paramref name="onClosed"/> runs once, when it closes or at once when it is not shown.</summary>
    bool ShowInterstitial(string placement, int countdownSeconds, Action onClosed);

    bool IsRewardedAvailable(string placement);

    /// <summary><paramref name="onClosed"/> runs once with true when the ad was watched to the end, false otherwise.</summary>
    void ShowRewarded(string placement, Action<bool> onClosed);
}
