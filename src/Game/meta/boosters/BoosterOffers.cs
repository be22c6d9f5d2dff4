using Halvrick.Meta.Ads;
using Halvrick.Meta.Bonuses;
using Halvrick.Meta.Content;
using Halvrick.Meta.Rewards;
using Newtonsoft.Json;

namespace Halvrick.Meta.Boosters;

/// <summary>One booster offer: how it is paid for (its tag) and what it gives.</summary>
public interface IAbstractBoosterOfferData
{
    string Tag { get; }

    IBoosterOfferContentData? Content { get; }
}

/// <summary>What a booster offer gives; it becomes a reward record when claimed.</summary>
public interface IBoosterOfferContentData
{
    /// <summary>The resource path of the picture the offer shows.</summary>
    string Icon { get; }

    string ContentType { get; }

    /// <summary>A new record at each read.</summary>
    IRewardData RewardData { get; }

    int Amount { get; }
}

public sealed class FreeBoosterOfferData : IAbstractBoosterOfferData
{
    public const string FreeTag = "free";

    public string Tag => FreeTag;

    [JsonConverter(typeof(AuthoredKindConverter))]
    public IBoosterOfferContentData? Content { get; set; }
}

/// <summary>An offer taken by watching a rewarded advertisement; a content with its own placement overrides <see cref="OwnPlacement"/>.</summary>
public sealed class AdBoosterOfferData : IAbstractBoosterOfferData
{
    public const string AdsTag = "ads";

    /// <summary>The placement of the offer itself, authored as "placement".</summary>
    [JsonProperty("placement")]
    public EAdPlacement OwnPlacement { get; set; }

    public string Tag => AdsTag;

    [JsonConverter(typeof(AuthoredKindConverter))]
    public IBoosterOfferContentData? Content { get; set; }

    public EAdPlacement Placement => Content is IAdPlacementProvider provider ? provider.Placement : OwnPlacement;

    public bool ShowOverridePlacement() => Content is IAdPlacementProvider;

    public bool ShowDefaultPlacement() => !ShowOverridePlacement();
}

/// <summary>Some of one bonus. The bonus is named by its definition's id and kind, with the placement its rewarded ad uses.</summary>
public sealed class BonusOfferData : IBoosterOfferContentData, IAdPlacementProvider
{
    public string BonusId { get; set; } = string.Empty;

    public BonusType BonusType { get; set; }

    public EAdPlacement AdPlacement { get; set; }

    public string BigIcon { get; set; } = string.Empty;

    public int Amount { get; set; }

    public string Icon => BigIcon;

    public string ContentType => BonusId;

    public IRewardData RewardData => new BonusRewardData { BonusType = BonusType, Amount = Amount };

    /// <summary>None when no bonus is named.</summary>
    public EAdPlacement Placement => string.IsNullOrEmpty(BonusId) ? EAdPlacement.None : AdPlacement;
}

/// <summary>An amount of soft currency.</summary>
public sealed class SoftOfferData : IBoosterOfferContentData
{
    public const string SoftContentType = "SoftCurrency";
    public const string GoldStackIcon = "UIAtlas[BonusOfferGoldStack]";

    public int Amount { get; set; }

    public string Icon => GoldStackIcon;

    public string ContentType => SoftContentType;

    public IRewardData RewardData => new SoftRewardData { Value = Amount };
}

/// <summary>A set of booster offers a panel draws from: so many free ones and so many by advertisement.</summary>
public sealed class BoosterOffersConfig
{
    public int FreeSelectionLength { get; set; }

    public int AdsSelectionLength { get; set; }

    [JsonProperty(ItemConverterType = typeof(AuthoredKindConverter))]
    public IAbstractBoosterOfferData?[] Offers { get; set; } = [];
}
