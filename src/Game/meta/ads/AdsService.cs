/*
 * Puts the game's ad requests through to the publisher and keeps sound, banner state and callbacks
 * in step with them. A full-screen request that is let through goes through StartAds, which mutes
 * the game and starts the timer, and ends in StopAds, reached from the publisher's callback or
 * from TimeOutAsync. Both kinds of full-screen ad share one timer, while only an interstitial
 * leaves its completion in _pendingInterstitial for the timer to run. Initialize has to run for
 * the first banner to be requested, at once or when the publisher reports that it is up.
 */
using Engine.Core;
using Engine.Di;
using Engine.Tasks;
using Halvrick.Sound;
using Halvrick.Utils;
using Publisher;

namespace Halvrick.Meta.Ads;

/// <summary>
/// The advertisements over the publisher: banners and interstitials wait for the player's races to reach
/// their thresholds, and every interstitial or rewarded ad silences the game from its request until it
/// closes.
/// </summary>
/// <remarks>
/// An ad that never reports back would leave the game silent and its caller waiting, so a safety timer of
/// <see cref="SafetyTimeoutSeconds"/> of game time unmutes the sound and completes a pending interstitial
/// as though it had closed; a close that comes later is ignored, so the caller's action still runs once.
/// </remarks>
public sealed class AdsService : IAdsService, IInitializable, IDisposable
{
    public const float SafetyTimeoutSeconds = 20f;

    private readonly IAdsSdk _sdk;
    private readonly ISdkInitialization _initialization;
    private readonly IAnalyticsSdk _analytics;
    private readonly IAudioPause _sounds;
    private readonly AdsRestrictionsProvider _adsRestrictionsProvider;
    private readonly FrameScheduler _frames;
    private CancellationTokenSource? _timeout;
    /// <summary>
    /// Completion of the interstitial now waiting, or null; TimeOutAsync uses it to tell an
    /// interstitial from a rewarded ad.
    /// </summary>
    private Action? _pendingInterstitial;
    private bool _isBannerActive = true;
    private bool _isInterstitialActive = true;
    private bool _isDisposed;

    public AdsService(IAdsSdk sdk, ISdkInitialization initialization, IAnalyticsSdk analytics, IAudioPause sounds, AdsRestrictionsProvider adsRestrictionsProvider, FrameScheduler frames)
    {
        _sdk = sdk;
        _initialization = initialization;
        _analytics = analytics;
        _sounds = sounds;
        _adsRestrictionsProvider = adsRestrictionsProvider;
        _frames = frames;
    }

    public event Action<bool>? BannerVisibilityChanged;

    public event Action<EAdPlacement>? RewardedShown;

    /// <summary>The last visibility handed to the publisher.</summary>
    public bool IsBannerVisible { get; private set; }

    /// <summary>True from a request until its close or the safety timer.</summary>
    public bool IsAudioMuted { get; private set; }

    public static string PlacementText(EAdPlacement placement) => placement.GetStringValue() ?? string.Empty;

    public void Initialize()
    {
        if (_initialization.IsInitialized)
        {
            ToggleBannerAd(true);
            return;
        }

        _initialization.Initialized += OnSdkInitialized;
    }

    public void ToggleBannerAd(bool isShow)
    {
        // Hiding passes this gate too, and a refused call is dropped, not remembered: a banner
        // refused at start for too few races needs another call once the threshold is reached.
        if (!_isBannerActive || !_adsRestrictionsProvider.CanShowBanner)
        {
            return;
        }

        if (isShow)
        {
            _sdk.ShowBanner();
        }
        else
        {
            _sdk.HideBanner();
        }

        // Set before the event so that handlers already read the new state.
        IsBannerVisible = isShow;
        BannerVisibilityChanged.SafeInvoke(isShow);
    }

    public void SetBannerActive(bool active)
    {
        if (active)
        {
            // The switch must be on before ToggleBannerAd, which returns early while it is off.
            _isBannerActive = true;
            if (!IsBannerVisible)
            {
                ToggleBannerAd(true);
            }

            return;
        }

        if (IsBannerVisible)
        {
            _sdk.HideBanner();
            IsBannerVisible = false;
            BannerVisibilityChanged.SafeInvoke(false);
        }

        _isBannerActive = false;
    }

    /// <summary>
    /// Only later requests are affected; an interstitial already under way still completes
    /// normally.
    /// </summary>
    public void SetInterstitialsActive(bool active) => _isInterstitialActive = active;

    public bool IsInterstitialReady(EAdPlacement placement) =>
        _isInterstitialActive && _adsRestrictionsProvider.CanShowInterstitial && _sdk.IsInterstitialAvailable(PlacementText(placement), 0);

    /// <summary>
    /// Neither the race thresholds nor the interstitial switch apply to rewarded ads, which the
    /// player chooses to watch.
    /// </summary>
    public bool IsRewardedReady(EAdPlacement placement) => _sdk.IsRewardedAvailable(PlacementText(placement));

    public void OnRewardOfferShow(EAdPlacement placement, string extraData) => _analytics.RewardedOfferImpression(PlacementText(placement), extraData);

    public void ShowInterstitial(Action? onAdViewAttemptCompleted)
    {
        if (!_isInterstitialActive || !_adsRestrictionsProvider.CanShowInterstitial)
        {
            // A blocked ad still runs the action, at once and without muting, so the caller's flow
            // goes on.
            Run(onAdViewAttemptCompleted, "interstitial");
            return;
        }

        // Belongs to this one request. With no close by 20 s the timer calls Complete and sets it;
        // a close at 25 s then returns at the check.
        var done = false;
        void Complete()
        {
            if (done)
            {
                return;
            }

            done = true;
            // Delegates to the same local function and closure compare equal, so a late completion
            // cannot clear the entry of a newer request.
            if (_pendingInterstitial == Complete)
            {
                _pendingInterstitial = null;
            }

            // Sound and timer are settled before the caller's action, because that action may
            // request another ad, whose mute and timer would otherwise be undone here.
            StopAds();
            Run(onAdViewAttemptCompleted, "interstitial");
        }

        StartAds();
        // Stored before the publisher is called, since Complete may run before that call returns.
        _pendingInterstitial = Complete;
        var shown = _sdk.ShowInterstitial(PlacementText(EAdPlacement.InterstitialLevels), 0, Complete);
        if (!shown)
        {
            // A refused show is completed here; if the publisher has also called back, the done
            // flag makes this a no-op.
            Complete();
        }
    }

    public void ShowRewarded(Action<EAdViewResult>? onAdViewAttemptCompleted, EAdPlacement placement)
    {
        StartAds();
        _sdk.ShowRewarded(PlacementText(placement), success =>
        {
            // Runs before the result is delivered, for the same reason as in ShowInterstitial.
            // After a timeout only the sound has been restored, so the result still arrives
            // through this callback.
            StopAds();
            if (onAdViewAttemptCompleted is null)
            {
                return;
            }

            try
            {
                onAdViewAttemptCompleted(success ? EAdViewResult.Viewed : EAdViewResult.Skipped);
            }
            catch (Exception e)
            {
                Log.Exception(e, $"The close action of the rewarded ad \"{PlacementText(placement)}\" failed");
            }
        });
        // Raised once the request has been handed over, whatever its outcome.
        RewardedShown.SafeInvoke(placement);
    }

    /// <summary>Does nothing: the local publisher has no debugger.</summary>
    public void ShowDebugger()
    {
    }

    public void Dispose()
    {
        _isDisposed = true;
        _initialization.Initialized -= OnSdkInitialized;
        _timeout?.Cancel();
        _timeout?.Dispose();
        _timeout = null;
    }

    private static void Run(Action? action, string kind)
    {
        // An exception from the caller's action is logged here so that it does not travel into the
        // publisher's callback or the timer.
        try
        {
            action?.Invoke();
        }
        catch (Exception e)
        {
            Log.Exception(e, $"The close action of the {kind} ad failed");
        }
    }

    private void OnSdkInitialized()
    {
        _initialization.Initialized -= OnSdkInitialized;
        // An event being raised works from a fixed list of handlers, so this can still be called
        // after Dispose has unsubscribed.
        if (!_isDisposed)
        {
            ToggleBannerAd(true);
        }
    }

    private void StartAds()
    {
        _sounds.SetAudioPaused(true);
        IsAudioMuted = true;
        // Drops the timer of an earlier request, so the newest one gets its full time.
        CancelTimeout();
        // The local ties the lambda to this request's source, as the field may be replaced or
        // cleared later.
        var timeout = _timeout = new CancellationTokenSource();
        _frames.Run(() => TimeOutAsync(timeout.Token)).Forget();
    }

    private void StopAds()
    {
        _sounds.SetAudioPaused(false);
        IsAudioMuted = false;
        CancelTimeout();
    }

    private void CancelTimeout()
    {
        if (_timeout is null)
        {
            return;
        }

        _timeout.Cancel();
        _timeout.Dispose();
        _timeout = null;
    }

    private async Task TimeOutAsync(CancellationToken token)
    {
        try
        {
            await _frames.Delay(SafetyTimeoutSeconds, DelayKind.Scaled, token);
        }
        catch (OperationCanceledException)
        {
            return;
        }

        // The delay may have finished just before a cancel; without this check an ad that closed
        // in time would be reported as silent.
        if (token.IsCancellationRequested)
        {
            return;
        }

        Log.Warning($"An advertisement did not report back within {SafetyTimeoutSeconds:0} s; the sound returns and a waiting interstitial counts as closed");
        if (_pendingInterstitial is { } pending)
        {
            // Complete calls StopAds itself, so the sound needs no separate step on this path.
            pending();
        }
        else
        {
            StopAds();
        }
    }
}
