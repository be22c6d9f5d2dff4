/*
 * Drives one shop tile from two sides. On Start the tile reads the rewards of its product and
 * binds them to the reward indicators found below it, hiding the indicators that match nothing.
 * Price, price mode, discount and visibility are pushed in by the caller through the setters,
 * which don't read the product, so the caller keeps them in step with it.
 */
using System.Globalization;
using Engine.Core;
using Engine.UI;
using Halvrick.Meta.Rewards;
using Halvrick.UI;

namespace Halvrick.Meta.Store;

/// <summary>A shop tile: the product it stands for, its reward indicators, its price in the product's currency and its discount.</summary>
public sealed class StoreProductItem : Behaviour
{
    private BaseRewardIndicator[] _rewardsIndicators = [];

    public IAPProductDefinition? Product { get; set; }

    public GameObject[] DiscountObjs { get; set; } = [];

    public GameObject[] RealPriceModeObjs { get; set; } = [];

    public GameObject[] SoftPriceModeObjs { get; set; } = [];

    public GameObject[] HardPriceModeObjs { get; set; } = [];

    public Text? PriceSoftTxt { get; set; }

    public Text? PriceHardTxt { get; set; }

    public Text? DiscountTxt { get; set; }

    public string DiscountFormat { get; set; } = "{0}%";

    public string? ProductId => Product?.Id;

    public IRewardData?[]? Rewards => Product?.Rewards;

    public void SetShown(bool isOn) => GameObject.SetActive(isOn);

    public void SetPriceMode(EProcuctPriceType priceType)
    {
        // Each call settles all three sets, so a reused tile keeps nothing of its former mode. An
        // object listed in two sets follows the last of these calls.
        SetAllActive(RealPriceModeObjs, priceType == EProcuctPriceType.Real);
        SetAllActive(SoftPriceModeObjs, priceType == EProcuctPriceType.Soft);
        SetAllActive(HardPriceModeObjs, priceType == EProcuctPriceType.Hard);
    }

    public void SetPriceSoft(int price) => Write(PriceSoftTxt, price);

    public void SetPriceHard(int price) => Write(PriceHardTxt, price);

    public void SetDiscountShown(bool isShown) => SetAllActive(DiscountObjs, isShown);

    /// <summary>
    /// Takes a fraction, not a percentage: 0.3 with the default format writes "30%". It changes
    /// only the text; SetDiscountShown decides whether the discount is seen.
    /// </summary>
    public void SetDiscount(float discountNormalized)
    {
        if (DiscountTxt is null)
        {
            return;
        }

        // Halves go to the even neighbour: 0.125 shows 12, 0.375 shows 38.
        var percent = (int)MathF.Round(discountNormalized * 100f, MidpointRounding.ToEven);
        DiscountTxt.Value = string.Format(CultureInfo.InvariantCulture, DiscountFormat, percent);
    }

    // Once, when the tile comes to life: by then its authored product is in place.
    protected override void Start()
    {
        // Inactive indicators are searched too, because the loop below may have to switch them on.
        _rewardsIndicators = GameObject.GetComponentsInChildren<BaseRewardIndicator>(includeInactive: true);
        var rewards = Rewards ?? [];
        foreach (var indicator in _rewardsIndicators)
        {
            // The first matching reward wins, so a second reward of the same kind needs an
            // indicator that doesn't accept the first.
            var reward = rewards.FirstOrDefault(r => r is not null && indicator.IsApplicableTo(r));
            if (reward is not null)
            {
                indicator.Initialize(reward);
            }

            indicator.SetActive(reward is not null);
        }
    }

    private static void Write(Text? label, int price)
    {
        if (label is not null)
        {
            label.Value = price.ToString(CultureInfo.InvariantCulture);
        }
    }

    private static void SetAllActive(GameObject[] objects, bool active)
    {
        foreach (var o in objects)
        {
            o.SetActive(active);
        }
    }
}
