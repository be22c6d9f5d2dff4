using Engine.Core;
using Engine.Di;
using Engine.Tasks;
using Engine.UI;
using Halvrick.Meta.Analytics;
using Halvrick.Meta.Offers;
using Halvrick.Meta.Store;
using Halvrick.UISystem;
using Halvrick.Utils;

namespace Halvrick.UI;

/// <summary>
/// A window of one time-limited offer: the offered product's rewards, its discount and the time left, and
/// a buy button. Every show records when the offer was last shown, which decides when it is due again,
/// and reports the impression. It leaves through the back action its opener hands it.
/// </summary>
public abstract class BaseOfferScreenUIWindow : UIWindowBase
{
    private OffersController? _offersController;
    private AnalyticsTracker? _analyticsTracker;
    private ProductPurchaser? _purchaser;
    private CancellationTokenSource? _countdownCts;
    private WindowParameters? _windowParameters;
    private bool _buying;

    public string OfferId { get; set; } = string.Empty;

    public Text? DiscountLabel { get; set; }

    public string DiscountFormat { get; set; } = OfferTexts.DefaultDiscountFormat;

    public Text? TimerLabel { get; set; }

    /// <summary>The badge the discount is drawn on; shown only while there is a discount.</summary>
    public GameObject? DiscountBadge { get; set; }

    /// <summary>The price on the buy button.</summary>
    public Text? PriceLabel { get; set; }

    public BaseRewardIndicator[] RewardsIndicators { get; set; } = [];

    public OfferData? OfferData { get; private set; }

    public IAPProductDefinition? ProductDef { get; private set; }

    /// <summary>Whether the countdown is running.</summary>
    public bool IsCounting => _countdownCts is not null;

    [Inject]
    internal void Construct(OffersController offersController, AnalyticsTracker? analyticsTracker = null, ProductPurchaser? purchaser = null)
    {
        _offersController = offersController;
        _analyticsTracker = analyticsTracker;
        _purchaser = purchaser;
    }

    public override void Show(UIWindowParameters? windowParameters)
    {
        base.Show(windowParameters);
        _windowParameters = windowParameters as WindowParameters;
        StopCountdown();

        // A window whose offer is not configured has nothing to show or count: it says so and stays empty.
        OfferData = _offersController?.FindOfferData(OfferId);
        ProductDef = OfferData?.Def.Product;
        if (OfferData is null || ProductDef is null)
        {
            Log.Error($"{GetType().Name}: no configured offer \"{OfferId}\" with a product; the window shows nothing of it");
            DiscountBadge?.SetActive(false);
            ShowIndicators(null);
            return;
        }

        if (DiscountLabel is not null)
        {
            DiscountLabel.Value = OfferTexts.Discount(ProductDef.PriceDiscount, DiscountFormat);
        }

        DiscountBadge?.SetActive(ProductDef.PriceDiscount > 0f);

        if (PriceLabel is not null)
        {
            PriceLabel.Value = ShopScreenUIWindow.PriceText(ProductDef);
        }

        if (TimerLabel is not null)
        {
            var cts = CancellationTokenSource.CreateLinkedTokenSource(LifetimeToken);
            _countdownCts = cts;
            OfferTexts.RunCountdown(World, OfferData, TimerLabel, cts.Token).Forget();
        }

        _offersController!.MarkShown(OfferData);
        _analyticsTracker?.SendOfferReceived(OfferData);
        ShowIndicators(ProductDef);
    }

    /// <summary>Bound to the back button; ignored while the window comes in or goes.</summary>
    public void OnBackButtonClick()
    {
        if (AreButtonsLive)
        {
            GoBack();
        }
    }

    public void GoBack() => _windowParameters?.BackButtonCallback.SafeInvoke();

    /// <summary>Bound to the buy button: buys the offered product; a completed purchase takes the player back.</summary>
    public void OnBuyButtonClick()
    {
        if (!AreButtonsLive || _buying || _purchaser is null || ProductDef is null)
        {
            return;
        }

        _buying = true;
        _purchaser.Buy(ProductDef, bought =>
        {
            _buying = false;
            if (bought && !IsDestroyed)
            {
                GoBack();
            }
        });
    }

    protected override void OnBackButtonClicked()
    {
        // The purchase card is over the window then: the key is its, not the window's.
        if (!_buying)
        {
            OnBackButtonClick();
        }
    }

    protected override void OnDestroy()
    {
        StopCountdown();
        base.OnDestroy();
    }

    private void ShowIndicators(IAPProductDefinition? product)
    {
        var rewards = product?.Rewards ?? [];
        foreach (var indicator in RewardsIndicators)
        {
            var reward = rewards.FirstOrDefault(r => r is not null && indicator.IsApplicableTo(r));
            if (reward is not null)
            {
                indicator.Initialize(reward);
            }

            indicator.SetActive(reward is not null);
        }
    }

    private void StopCountdown()
    {
        if (_countdownCts is { } cts)
        {
            _countdownCts = null;
            cts.Cancel();
            cts.Dispose();
        }
    }

    /// <summary>What an offer window is shown with.</summary>
    public sealed class WindowParameters(Action? backButtonCallback) : UIWindowParameters
    {
        public Action? BackButtonCallback { get; } = backButtonCallback;
    }
}
