using Engine.Di;
using Engine.Tasks;
using Halvrick.Utils;
using Publisher;

namespace Halvrick.Meta.Ads;

/// <summary>
/// Advertising for running without the publisher's ads: a rewarded ad is "loaded" 5 s after the start and
/// again 3 s after each one is watched, and watching one rewards at once. Interstitials never show, and
/// nothing is muted. No installer binds it; it is there to be bound by hand.
/// </summary>
public sealed class EditorAdsService(IAnalyticsSdk analytics, AdsRestrictionsProvider adsRestrictionsProvider, FrameScheduler frames) : IAdsService, IInitializable, IDisposable
{
    public const float FirstLoadSeconds = 5f;
    public const float ReloadSeconds = 3f;

    private readonly CancellationTokenSource _lifetime = new();
    private bool _isRewardedLoaded;

    public event Action<EAdPlacement>? RewardedShown;

    public bool IsBannerVisible { get; private set; }

    public void Initialize()
    {
        frames.Run(() => KeepRewardedLoadedAsync(_lifetime.Token)).Forget();
        ToggleBannerAd(true);
    }

    public void ToggleBannerAd(bool isShow)
    {
        if (adsRestrictionsProvider.CanShowBanner)
        {
            IsBannerVisible = isShow;
        }
    }

    public void ShowInterstitial(Action? onAdViewAttemptCompleted) => onAdViewAttemptCompleted?.Invoke();

    public bool IsRewardedReady(EAdPlacement placement) => _isRewardedLoaded;

    public bool IsInterstitialReady(EAdPlacement placement) => adsRestrictionsProvider.CanShowInterstitial;

    public void OnRewardOfferShow(EAdPlacement placement, string extraData) => analytics.RewardedOfferImpression(AdsService.PlacementText(placement), extraData);

    public void ShowRewarded(Action<EAdViewResult>? onAdViewAttemptCompleted, EAdPlacement placement)
    {
        if (!_isRewardedLoaded)
        {
            onAdViewAttemptCompleted?.Invoke(EAdViewResult.Failed);
            return;
        }

        _isRewardedLoaded = false;
        onAdViewAttemptCompleted?.Invoke(EAdViewResult.Viewed);
        RewardedShown.SafeInvoke(placement);
    }

    public void SetBannerActive(bool active)
    {
    }

    public void SetInterstitialsActive(bool active)
    {
    }

    public void Dispose()
    {
        _lifetime.Cancel();
        _lifetime.Dispose();
    }

    private async Task KeepRewardedLoadedAsync(CancellationToken token)
    {
        try
        {
            await frames.Delay(FirstLoadSeconds, DelayKind.Scaled, token);
            _isRewardedLoaded = true;
            while (!token.IsCancellationRequested)
            {
                await frames.WaitUntil(() => !_isRewardedLoaded, token);
                await frames.Delay(ReloadSeconds, DelayKind.Scaled, token);
                _isRewardedLoaded = true;
            }
        }
        catch (OperationCanceledException)
        {
            // The service went with its container.
        }
    }
}
