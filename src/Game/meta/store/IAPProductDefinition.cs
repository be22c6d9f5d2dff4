using Halvrick.Meta.Content;
using Halvrick.Meta.Restrictions;
using Halvrick.Meta.Rewards;
using Newtonsoft.Json;

namespace Halvrick.Meta.Store;

public enum EProductType
{
    Consumable = 0,
    NonConsumable = 1,
    Subscription = 2,
}

/// <summary>Which price of a product applies, and which price display its tile uses.</summary>
public enum EProcuctPriceType
{
    Real = 0,
    Soft = 1,
    Hard = 2,
}

/// <summary>One product of the catalogue: what it grants, when it is shown and what it costs.</summary>
public sealed class IAPProductDefinition
{
    public string Id { get; set; } = string.Empty;

    /// <summary>What the purchase card names the product by; the id when it is not authored.</summary>
    public string Title { get; set; } = string.Empty;

    public EProductType Type { get; set; }

    [JsonProperty(ItemConverterType = typeof(AuthoredKindConverter))]
    public IRewardData?[] Rewards { get; set; } = [];

    [JsonProperty("Restrictions", ItemConverterType = typeof(AuthoredKindConverter))]
    public IRestrictionDef?[] Restrictions { get; set; } = [];

    public EProcuctPriceType PriceType { get; set; }

    public decimal PriceAmountInReal { get; set; } = 10m;

    public int PriceAmountInSoft { get; set; } = 10;

    public int PriceAmountInHard { get; set; } = 10;

    /// <summary>The discount shown, as a fraction: 0.3 shows 30 %.</summary>
    public float PriceDiscount { get; set; }

    /// <summary>The currency code of the real price.</summary>
    public string PriceString { get; set; } = string.Empty;

    public bool IsValid => !string.IsNullOrEmpty(Id);

    /// <summary>The first reward of that kind, in order.</summary>
    public T? GetReward<T>()
        where T : class, IRewardData =>
        Rewards?.OfType<T>().FirstOrDefault();
}
