/*
 * Shows or hides its own game object by whether the offer named by OfferId is running. Start
 * either tracks a running offer at once or hides the button and waits for OfferStarted; both ways
 * meet in TrackOfferUpdate, which draws the discount and starts the countdown. OfferId and the
 * labels must therefore be set before Start runs.
 */
using Engine.Core;
using Engine.Di;
using Engine.Tasks;
using Engine.UI;
using Halvrick.Meta.Offers;
using Halvrick.Utils;

namespace Halvrick.UI;

/// <summary>
/// The button of one time-limited offer: hidden until its offer runs, then shown with the product's
/// discount and the time left. An offer raised again after its time ran out keeps the button hidden.
/// </summary>
public sealed class OfferButton : Behaviour
{
    private OffersController? _offers;
    private CancellationTokenSource? _updateCts;
    private bool _subscribed;

    public event Action? Clicked;

    public string OfferId { get; set; } = string.Empty;

    public Text? DiscountLabel { get; set; }

    public Text? TimerLabel { get; set; }

    public string DiscountFormat { get; set; } = OfferTexts.DefaultDiscountFormat;

    /// <summary>
    /// Stays false without a TimerLabel, and stays true when the time reaches zero, because the
    /// countdown loop ends by its token or its label, not at 00:00:00.
    /// </summary>
    public bool IsTracking => _updateCts is not null;

    [Inject(Optional = true)]
    internal void Construct(OffersController offers) => _offers = offers;

    /// <summary>Bound to the button.</summary>
    public void OnClick() => Clicked.SafeInvoke();

    public void HandleOfferStart(OfferData offerData)
    {
        if (offerData.Def.Id == OfferId && _offers is not null && _offers.IsOfferActive(offerData) && !IsDestroyed)
        {
            TrackOfferUpdate(offerData);
        }
    }

    protected override void Start()
    {
        if (_offers is null)
        {
            GameObject.SetActive(false);
            return;
        }

        var offer = _offers.FindOfferData(OfferId);
        if (offer is not null && _offers.IsOfferActive(offer))
        {
            TrackOfferUpdate(offer);
            return;
        }

        // A C# event still reaches an inactive object, so the hidden button can show itself later.
        // A button that finds its offer running returns above and never subscribes.
        _offers.OfferStarted += HandleOfferStart;
        _subscribed = true;
        GameObject.SetActive(false);
    }

    protected override void OnDestroy()
    {
        CancelCountdown();
        if (_subscribed && _offers is not null)
        {
            _offers.OfferStarted -= HandleOfferStart;
        }
    }

    private void TrackOfferUpdate(OfferData offer)
    {
        GameObject.SetActive(true);
        if (DiscountLabel is not null && offer.Def.Product is { } product)
        {
            // An offer without a discount says only what it is.
            DiscountLabel.Value = product.PriceDiscount > 0f ? OfferTexts.Discount(product.PriceDiscount, DiscountFormat) : string.Empty;
        }

        // An offer may start again while an older loop runs; without this, two loops would write
        // to one label.
        CancelCountdown();
        if (TimerLabel is null)
        {
            return;
        }

        var cts = CancellationTokenSource.CreateLinkedTokenSource(DestroyCancellationToken);
        _updateCts = cts;
        OfferTexts.RunCountdown(World, offer, TimerLabel, cts.Token).Forget();
    }

    private void CancelCountdown()
    {
        if (_updateCts is { } cts)
        {
            // Cleared before cancelling, so a repeated call finds nothing to cancel or dispose
            // twice.
            _updateCts = null;
            cts.Cancel();
            cts.Dispose();
        }
    }
}
