/*
 * Shows one booster offer and, for an advertisement offer, keeps its ready mark or spinner in step
 * with the ads service. Initialize binds the offer; if no advertisement is ready, a per-frame poll
 * runs until one is, and each RewardedShown event starts the check again. A press only raises
 * Clicked: BoosterOffersPanel grants the reward and then sets IsConsumed, which blocks further
 * presses and swaps the marks for the check.
 */
using System.Globalization;
using Engine.Core;
using Engine.Di;
using Engine.Tasks;
using Engine.UI;
using Halvrick.Meta.Ads;
using Halvrick.Meta.Boosters;
using Halvrick.Utils;

namespace Halvrick.UI;

/// <summary>One offered booster: free or for a rewarded advertisement, with a check mark once it is taken.</summary>
public sealed class BoosterOfferItem : Behaviour
{
    private IAdsService? _adsService;
    private CancellationTokenSource? _pollCts;
    private bool _isConsumed;
    /// <summary>
    /// Once set it is not cleared, so the offer is reported to the ads service a single time
    /// however often readiness comes and goes.
    /// </summary>
    private bool _isRewardOfferShown;
    private bool _listensToAds;

    public event Action<BoosterOfferItem>? Clicked;

    public BonusLook? Icon { get; set; }

    public Text? CountLabel { get; set; }

    public GameObject? AdsIcon { get; set; }

    public GameObject? AdsSpinner { get; set; }

    public GameObject? AdsCheckmark { get; set; }

    public GameObject? AdsLabel { get; set; }

    public GameObject? AdsPlus { get; set; }

    public GameObject? FreeCheckmark { get; set; }

    public GameObject? FreeLabel { get; set; }

    public CanvasGroup? Canvas { get; set; }

    public IAbstractBoosterOfferData? Data { get; private set; }

    public bool IsFree { get; private set; }

    public bool IsPolling => _pollCts is not null;

    /// <summary>A taken item stays taken and stops taking presses.</summary>
    public bool IsConsumed
    {
        get => _isConsumed;
        set
        {
            _isConsumed = value;
            if (Canvas is { } canvas)
            {
                canvas.BlocksRaycasts = !value;
                canvas.Interactable = !value;
            }

            RefreshTakenLook();
        }
    }

    [Inject]
    public void Construct(IAdsService? adsService = null) => _adsService = adsService;

    public void Initialize(IAbstractBoosterOfferData boosterOfferData, bool isFree)
    {
        ArgumentNullException.ThrowIfNull(boosterOfferData);
        Data = boosterOfferData;
        IsFree = isFree;
        CountLabel?.Value = (boosterOfferData.Content?.Amount ?? 0).ToString(CultureInfo.InvariantCulture);
        Icon?.Show(boosterOfferData.Content);
        RefreshTakenLook();
        if (boosterOfferData is AdBoosterOfferData && _adsService is not null)
        {
            // Initialize may run again on the same item; the flag keeps the handler from being
            // added twice.
            if (!_listensToAds)
            {
                _listensToAds = true;
                _adsService.RewardedShown += HandleRewardedShown;
            }

            RefreshAdState();
        }
    }

    /// <summary>Bound to the item's button.</summary>
    public void OnClick() => Clicked.SafeInvoke(this);

    protected override void OnDestroy()
    {
        if (_listensToAds && _adsService is not null)
        {
            _adsService.RewardedShown -= HandleRewardedShown;
            _listensToAds = false;
        }

        CancelPoll();
    }

    private void HandleRewardedShown(EAdPlacement placement) => RefreshAdState();

    private void RefreshAdState()
    {
        CancelPoll();
        if (Data is not AdBoosterOfferData offer || _adsService is null || !IsAlive)
        {
            return;
        }

        if (_adsService.IsRewardedReady(offer.Placement))
        {
            SetReady(true);
            return;
        }

        SetReady(false);
        var source = new CancellationTokenSource();
        // Stored before the call, because PollAsync runs synchronously up to its first wait and,
        // if an advertisement has become ready by then, already compares against this field.
        _pollCts = source;
        PollAsync(source, offer).Forget();
    }

    private async Task PollAsync(CancellationTokenSource source, AdBoosterOfferData offer)
    {
        // Taken up front: CancelPoll disposes the source, and reading Token from a disposed source
        // throws, while the copy can still be queried.
        var token = source.Token;
        try
        {
            while (!_adsService!.IsRewardedReady(offer.Placement))
            {
                await FrameScheduler.Of(World).NextFrame(token);
            }
        }
        catch (OperationCanceledException) when (token.IsCancellationRequested)
        {
            return;
        }

        // A poll that was replaced leaves the field alone, since CancelPoll has already disposed
        // its source and the field may hold a newer one.
        if (ReferenceEquals(_pollCts, source))
        {
            _pollCts = null;
            source.Dispose();
        }

        if (IsAlive)
        {
            SetReady(true);
        }
    }

    private void CancelPoll()
    {
        _pollCts?.Cancel();
        _pollCts?.Dispose();
        _pollCts = null;
    }

    /// <summary>
    /// RewardedShown can still arrive after the item is taken, so both marks also depend on
    /// _isConsumed: untaken and ready gives the icon, untaken and waiting the spinner, taken
    /// neither.
    /// </summary>
    private void SetReady(bool ready)
    {
        AdsIcon?.SetActive(ready && !_isConsumed);
        AdsSpinner?.SetActive(!ready && !_isConsumed);
        if (ready && !_isRewardOfferShown && Data is AdBoosterOfferData offer)
        {
            var content = offer.Content;
            // An amount of 3 yields the content type in quotes, then :3; missing content yields an
            // empty pair of quotes and :0.
            var extra = string.Format(CultureInfo.InvariantCulture, "\"{0}\":{1}", content?.ContentType, content?.Amount ?? 0);
            _adsService?.OnRewardOfferShow(offer.Placement, extra);
            _isRewardOfferShown = true;
        }
    }

    private void RefreshTakenLook()
    {
        if (_isConsumed)
        {
            AdsIcon?.SetActive(false);
            AdsSpinner?.SetActive(false);
            AdsPlus?.SetActive(false);
            AdsLabel?.SetActive(false);
            FreeLabel?.SetActive(false);
        }

        AdsCheckmark?.SetActive(_isConsumed);
        FreeCheckmark?.SetActive(_isConsumed);
    }
}
