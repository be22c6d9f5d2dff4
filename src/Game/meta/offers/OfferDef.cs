using Halvrick.Meta.Content;
using Halvrick.Meta.Restrictions;
using Halvrick.Meta.Store;
using Newtonsoft.Json;

namespace Halvrick.Meta.Offers;

/// <summary>The authored offers, in the order every walk over them takes.</summary>
public sealed class OffersDef
{
    public const string ResourcePath = "meta/OffersDef";

    public OfferDef[] Offers { get; set; } = [];
}

/// <summary>One time-limited offer of a catalogue product.</summary>
public sealed class OfferDef
{
    /// <summary>The id with a rank of its own when offers tie for the start screen.</summary>
    public const string TankId = "Tank";

    public string Id { get; set; } = string.Empty;

    /// <summary>Seconds the offer stays active after it starts.</summary>
    public int Duration { get; set; }

    /// <summary>Seconds after which a shown offer window may show again; 0 or less, never again.</summary>
    public int RepeatNotificationTime { get; set; }

    /// <summary>The catalogue id of the product offered; the installer finds <see cref="Product"/> by it.</summary>
    public string ProductId { get; set; } = string.Empty;

    [JsonIgnore]
    public IAPProductDefinition? Product { get; set; }

    [JsonProperty(ItemConverterType = typeof(AuthoredKindConverter))]
    public IRestrictionDef?[] Restrictions { get; set; } = [];

    [JsonProperty(ItemConverterType = typeof(AuthoredKindConverter))]
    public IOfferActivator?[] Activators { get; set; } = [];
}
