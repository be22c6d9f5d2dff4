using System.Globalization;
using Engine.Core;
using Halvrick.Meta.Offers;
using Halvrick.Meta.Rewards;
using Publisher;

namespace Halvrick.Meta.Store;

/// <summary>
/// Buys a catalogue product at its price and grants its rewards: a real price through the publisher's
/// purchase, a soft price from the balance. The offers of the product bought are taken, so they finish.
/// </summary>
public sealed class ProductPurchaser(IPurchasesSdk purchases, BasicShop shop, RewardsProcessor rewards, OffersController? offers = null)
{
    /// <summary>The source text a soft-currency purchase of a product is booked with, before the product id.</summary>
    public const string SoftPurchasePrefix = "buy_product_";

    /// <summary><paramref name="onCompleted"/> hears once whether the product was bought and granted.</summary>
    public void Buy(IAPProductDefinition product, Action<bool>? onCompleted = null)
    {
        ArgumentNullException.ThrowIfNull(product);
        switch (product.PriceType)
        {
            case EProcuctPriceType.Real:
                var price = product.PriceAmountInReal.ToString("0.00", CultureInfo.InvariantCulture) + " " + product.PriceString;
                purchases.Purchase(product.Id, product.Title, price.Trim(), bought => Complete(product, bought, ItemSourceType.HardCurrency, string.Empty, onCompleted));
                break;
            case EProcuctPriceType.Soft:
                var paid = shop.TryBuy(product.PriceAmountInSoft, SoftPurchasePrefix + product.Id);
                Complete(product, paid, ItemSourceType.SoftCurrency, SoftPurchasePrefix + product.Id, onCompleted);
                break;
            default:
                Log.Error($"The product \"{product.Id}\" is priced in hard currency, which the game does not have; it cannot be bought");
                onCompleted?.Invoke(false);
                break;
        }
    }

    private void Complete(IAPProductDefinition product, bool bought, ItemSourceType source, string placement, Action<bool>? onCompleted)
    {
        var granted = bought && rewards.Process(product.Rewards, source, placement);
        if (granted && offers is not null)
        {
            foreach (var offer in offers.Offers.Where(o => o.Def.Product == product))
            {
                offers.FinishOffer(offer);
            }
        }

        onCompleted?.Invoke(granted);
    }
}
