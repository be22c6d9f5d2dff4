/*
 * Stands in for the ad network by holding the callback of a shown ad until the test closes it.
 * Every request is written to the caller's journal, so its order against other events can be
 * checked. Availability and the start signal are set by hand too.
 */
using Publisher;

namespace Game.Tests.Meta.Ads;

/// <summary>An ad network the test answers by hand: what is available, and when each shown ad closes.</summary>
internal sealed class FakeAdsSdk(List<string> journal) : IAdsSdk, ISdkInitialization
{
    private Action? _pendingInterstitial;
    private Action<bool>? _pendingRewarded;

    public event Action<AdResult>? AdFinished;

    public event Action? Initialized;

    public bool IsInitialized { get; private set; } = true;

    public bool IsBannerVisible { get; private set; }

    public bool IsShowingAd => _pendingInterstitial is not null || _pendingRewarded is not null;

    public bool Available { get; set; } = true;

    public void Initialize()
    {
        IsInitialized = true;
        Initialized?.Invoke();
    }

    public void SetNotInitialized() => IsInitialized = false;

    public void ShowBanner()
    {
        IsBannerVisible = true;
        journal.Add("sdk banner shown");
    }

    public void HideBanner()
    {
        IsBannerVisible = false;
        journal.Add("sdk banner hidden");
    }

    public bool IsInterstitialAvailable(string placement, int countdownSeconds = 0) => Available;

    public bool ShowInterstitial(string placement, int countdownSeconds, Action onClosed)
    {
        journal.Add($"sdk interstitial {placement}");
        // With no ad available the callback runs before the method returns false, so the caller
        // must cope with being called back inside its own request.
        if (!Available)
        {
            onClosed();
            return false;
        }

        _pendingInterstitial = onClosed;
        return true;
    }

    public bool IsRewardedAvailable(string placement) => Available;

    public void ShowRewarded(string placement, Action<bool> onClosed)
    {
        journal.Add($"sdk rewarded {placement}");
        // A second request before the close replaces the first callback, which then never runs.
        _pendingRewarded = onClosed;
    }

    public void CloseInterstitial()
    {
        var close = _pendingInterstitial;
        // Cleared before the callback runs, so IsShowingAd no longer counts this ad and a new ad
        // opened from inside the callback is kept.
        _pendingInterstitial = null;
        close?.Invoke();
        AdFinished?.Invoke(new AdResult(AdKind.Interstitial, "ad_interstitial_levels", AdOutcome.Viewed));
    }

    public void CloseRewarded(bool success)
    {
        var close = _pendingRewarded;
        _pendingRewarded = null;
        close?.Invoke(success);
    }
}
