/*
 * Decides whether an ad may be shown, puts it on screen and reports how it ended. Each request
 * first passes through a refusal method that returns a reason or null; the availability queries
 * use the same methods, so query and show apply the same rules. A refused request ends at once as
 * failed, while an accepted one ends when its card reports an outcome. Both paths meet in Finish,
 * which runs the caller's callback and then raises AdFinished. CurrentAd, shared by both kinds,
 * keeps a second card from opening over the first.
 */
using Engine.Core;

namespace Publisher;

/// <summary>
/// Advertisements as simulated cards. There is no network, so an ad is available whenever the publisher
/// is up, no other ad is on screen and (for banners and interstitials) premium is off;
/// <see cref="SimulateNoFill"/> makes every request fail, as an empty ad network would.
/// </summary>
public sealed class LocalAds : IAdsSdk
{
    private readonly World _world;
    private readonly ISdkInitialization _initialization;
    private readonly IPremiumState _premium;
    private readonly LocalAdsOptions _options;
    private readonly ILocalizationSdk? _texts;
    private GameObject? _banner;
    /// <summary>
    /// Negative infinity makes the time since the last interstitial infinite, so the first one is
    /// not held back by any countdown.
    /// </summary>
    private float _lastInterstitialClosed = float.NegativeInfinity;

    public LocalAds(World world, ISdkInitialization initialization, IPremiumState premium, LocalAdsOptions? options = null, ILocalizationSdk? texts = null)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(initialization);
        ArgumentNullException.ThrowIfNull(premium);
        _world = world;
        _initialization = initialization;
        _premium = premium;
        _options = options ?? new LocalAdsOptions();
        _texts = texts;
        // Turning premium on removes a banner already up; turning it off does not bring one back,
        // so ShowBanner has to be called again.
        _premium.Changed += isPremium =>
        {
            if (isPremium)
            {
                HideBanner();
            }
        };
    }

    public event Action<AdResult>? AdFinished;

    public bool IsBannerVisible { get; private set; }

    /// <summary>Window pixels the banner takes along the bottom edge while it is drawn; 0 while none is.</summary>
    public float BannerPixels => _banner is { IsAlive: true } ? BannerStrip.Height : 0f;

    public bool IsShowingAd => CurrentAd is not null;

    /// <summary>The ad on screen, or null.</summary>
    public AdCard? CurrentAd { get; private set; }

    /// <summary>While set, no ad is available and every show fails.</summary>
    public bool SimulateNoFill { get; set; }

    public void ShowBanner()
    {
        if (IsBannerVisible)
        {
            return;
        }

        // A refused banner is not queued: the call must be repeated once the publisher is
        // initialised or premium is off.
        var refusal = !_initialization.IsInitialized ? "the publisher is not initialised yet" : _premium.IsPremium ? "premium is on" : null;
        if (refusal is not null)
        {
            Log.Info($"Banner not shown: {refusal}");
            return;
        }

        // Set even when drawing is off, so IsBannerVisible can be true while BannerPixels is 0.
        IsBannerVisible = true;
        if (_options.DrawBanner)
        {
            _banner = BannerStrip.Show(_world, _texts);
        }
    }

    public void HideBanner()
    {
        if (!IsBannerVisible)
        {
            return;
        }

        IsBannerVisible = false;
        if (_banner is { IsAlive: true })
        {
            GameObject.Destroy(_banner);
        }

        _banner = null;
    }

    public bool IsInterstitialAvailable(string placement, int countdownSeconds = 0) => InterstitialRefusal(placement, countdownSeconds) is null;

    public bool ShowInterstitial(string placement, int countdownSeconds, Action onClosed)
    {
        ArgumentNullException.ThrowIfNull(onClosed);
        // Starts as failed, which is what a refusal reports; a shown ad replaces the outcome
        // through the with expression below.
        var result = new AdResult(AdKind.Interstitial, placement ?? string.Empty, AdOutcome.Failed);
        if (InterstitialRefusal(placement, countdownSeconds) is { } refusal)
        {
            Log.Info($"Interstitial \"{placement}\" not shown: {refusal}");
            Finish(result, () => onClosed());
            return false;
        }

        Log.Info($"Interstitial \"{placement}\" shown");
        CurrentAd = AdCard.Show(_world, AdKind.Interstitial, placement!, _options.InterstitialSeconds, _texts, onFinished: outcome =>
        {
            // Cleared before the callback runs, so that the callback can show the next ad without
            // being refused because of this one.
            CurrentAd = null;
            // The wait counts from the close, whatever the outcome, and in unscaled time, so a
            // paused game does not stretch it. Refused requests and rewarded ads leave it alone.
            _lastInterstitialClosed = _world.Time.UnscaledTime;
            Finish(result with { Outcome = outcome }, () => onClosed(), shown: true);
        }, _options.UnansweredCloseSeconds);
        return true;
    }

    public bool IsRewardedAvailable(string placement) => RewardedRefusal(placement) is null;

    public void ShowRewarded(string placement, Action<bool> onClosed)
    {
        ArgumentNullException.ThrowIfNull(onClosed);
        var result = new AdResult(AdKind.Rewarded, placement ?? string.Empty, AdOutcome.Failed);
        if (RewardedRefusal(placement) is { } refusal)
        {
            Log.Info($"Rewarded ad \"{placement}\" not shown: {refusal}");
            Finish(result, () => onClosed(false));
            return;
        }

        Log.Info($"Rewarded ad \"{placement}\" shown");
        CurrentAd = AdCard.Show(_world, AdKind.Rewarded, placement!, _options.RewardedSeconds, _texts, onFinished: outcome =>
        {
            CurrentAd = null;
            // Only a viewed ad passes true; skipped and failed ones both pass false, and
            // AdFinished carries the difference.
            Finish(result with { Outcome = outcome }, () => onClosed(outcome == AdOutcome.Viewed), shown: true);
        }, _options.UnansweredCloseSeconds);
    }

    /// <summary>
    /// Returns the first reason that applies, or null when the ad may be shown. A null or blank
    /// placement is refused here, which is why the show methods can use placement! afterwards.
    /// </summary>
    private string? CommonRefusal(string? placement)
    {
        if (string.IsNullOrWhiteSpace(placement))
        {
            return "no placement was named";
        }

        if (!_initialization.IsInitialized)
        {
            return "the publisher is not initialised yet";
        }

        if (CurrentAd is not null)
        {
            return "another ad is on screen";
        }

        return SimulateNoFill ? "no ad to fill the request" : null;
    }

    private string? InterstitialRefusal(string? placement, int countdownSeconds)
    {
        if (CommonRefusal(placement) is { } refusal)
        {
            return refusal;
        }

        if (_premium.IsPremium)
        {
            return "premium is on";
        }

        var since = _world.Time.UnscaledTime - _lastInterstitialClosed;
        // With 30 s asked and the last close 12.5 s ago the request is refused; at exactly 30 s it
        // passes. Zero or a negative countdown skips the test.
        return countdownSeconds > 0 && since < countdownSeconds ? $"only {since:0.#} s since the last interstitial, {countdownSeconds} s asked" : null;
    }

    private string? RewardedRefusal(string? placement) => CommonRefusal(placement);

    private void Finish(AdResult result, Action callback, bool shown = false)
    {
        if (shown)
        {
            Log.Info($"{result.Kind} ad \"{result.Placement}\" ended: {result.Outcome}");
        }

        // An exception from the caller's callback is logged and goes no further, so AdFinished is
        // still raised. A callback that makes another request which is refused sees that one's
        // AdFinished raised before this one's.
        try
        {
            callback();
        }
        catch (Exception e)
        {
            Log.Exception(e, $"The close callback of the {result.Kind} ad \"{result.Placement}\"");
        }

        Callbacks.Invoke(AdFinished, result, "A handler of the ad end");
    }
}
