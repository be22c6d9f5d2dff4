using Engine.Core;
using Engine.Di;
using Halvrick.Meta.Ads;
using Halvrick.Utils;

namespace Halvrick.UI;

/// <summary>
/// "Claim x2" for a rewarded advertisement: the ad sign shows while an advertisement is ready, a spinner
/// while it loads (the button looks again every frame), and once an advertisement has been watched to its
/// end the button raises <see cref="DoubleApproved"/> and goes away.
/// </summary>
public sealed class DoubleRewardButton : Behaviour
{
    [Inject(Optional = true)]
    private IAdsService? _adsService = null;

    private bool _isPolling;
    private bool _isRewardOfferShown;
    private bool _subscribed;

    public event Action<EAdPlacement>? DoubleApproved;

    /// <summary>Authored: the placement of its advertisement.</summary>
    public EAdPlacement Placement { get; set; } = EAdPlacement.RewardedMultiply;

    /// <summary>Authored: shown while an advertisement is ready.</summary>
    public GameObject? AdsIcon { get; set; }

    /// <summary>Authored: shown while one is still loading.</summary>
    public GameObject? SpinnerIcon { get; set; }

    public bool IsViewed { get; private set; }

    public bool IsPolling => _isPolling;

    public void OnClick()
    {
        if (_adsService is { } ads && !IsViewed && ads.IsRewardedReady(Placement))
        {
            ads.ShowRewarded(OnResult, Placement);
        }
    }

    protected override void OnEnable()
    {
        if (_adsService is { } ads && !_subscribed)
        {
            ads.RewardedShown += OnRewardedShown;
            _subscribed = true;
        }

        UpdateState();
    }

    protected override void OnDisable()
    {
        if (_subscribed && _adsService is { } ads)
        {
            ads.RewardedShown -= OnRewardedShown;
            _subscribed = false;
        }

        _isPolling = false;
    }

    protected override void Update()
    {
        if (_isPolling && _adsService is { } ads && ads.IsRewardedReady(Placement))
        {
            _isPolling = false;
            UpdateState();
        }
    }

    private void OnRewardedShown(EAdPlacement placement) => UpdateState();

    private void UpdateState()
    {
        if (IsViewed)
        {
            _isPolling = false;
            GameObject.SetActive(false);
            return;
        }

        var ready = _adsService?.IsRewardedReady(Placement) ?? false;
        AdsIcon?.SetActive(ready);
        SpinnerIcon?.SetActive(!ready);
        if (!ready)
        {
            _isPolling = IsActiveAndEnabled;
            return;
        }

        _isPolling = false;
        if (!_isRewardOfferShown)
        {
            _isRewardOfferShown = true;
            _adsService!.OnRewardOfferShow(Placement, string.Empty);
        }
    }

    private void OnResult(EAdViewResult result)
    {
        if (result != EAdViewResult.Viewed || IsViewed || !IsAlive)
        {
            return;
        }

        IsViewed = true;
        DoubleApproved.SafeInvoke(Placement);
        UpdateState();
    }
}
