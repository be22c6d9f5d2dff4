using Engine.Core;
using Engine.Di;
using Engine.UI;
using Halvrick.Meta.Store;

namespace Halvrick.UI;

/// <summary>
/// The shop's side of a product tile: which catalogue product it stands for, its title and real price,
/// and its buy button, which buys through the purchaser (the local purchase card for real prices).
/// </summary>
public sealed class ShopTile : Behaviour
{
    private ProductPurchaser? _purchaser;
    private bool _buying;

    public string ProductId { get; set; } = string.Empty;

    public StoreProductItem? Item { get; set; }

    public Text? TitleText { get; set; }

    public Text? PriceRealTxt { get; set; }

    /// <summary>What the product grants, in one line.</summary>
    public Text? RewardsText { get; set; }

    /// <summary>Heard after each purchase attempt with whether the product was bought.</summary>
    public event Action<ShopTile, bool>? Purchased;

    [Inject(Optional = true)]
    internal void Construct(ProductPurchaser purchaser) => _purchaser = purchaser;

    /// <summary>Bound to the buy button; one purchase at a time.</summary>
    public void OnBuyClick()
    {
        if (_buying || _purchaser is null || Item?.Product is not { } product)
        {
            return;
        }

        _buying = true;
        _purchaser.Buy(product, bought =>
        {
            _buying = false;
            if (!IsDestroyed)
            {
                Purchased?.Invoke(this, bought);
            }
        });
    }
}
