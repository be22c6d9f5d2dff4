using Newtonsoft.Json;

namespace Halvrick.Meta.Analytics;

/// <summary>A record that names its own custom event; the name is never part of its JSON.</summary>
public interface ICustomAnalyticsEvent
{
    [JsonIgnore]
    string EventId { get; }
}

public sealed class OfferReceivedEventData : ICustomAnalyticsEvent
{
    [JsonIgnore]
    public string EventId => "offer_received";

    [JsonProperty("price")]
    public float Price { get; set; }

    [JsonProperty("currency")]
    public string? Currency { get; set; }

    [JsonProperty("source")]
    public string? Source { get; set; }

    [JsonProperty("reward")]
    public OfferRewardEventData Reward { get; set; } = new();
}

public sealed class OfferRewardEventData
{
    [JsonProperty("Soft")]
    public int Soft { get; set; }
}

public sealed class LevelRewardReceivedEventData : ICustomAnalyticsEvent
{
    [JsonIgnore]
    public string EventId => "lvl_reward_received";

    [JsonProperty("name")]
    public string Name { get; set; } = string.Empty;

    [JsonProperty("qty")]
    public int Amount { get; set; }

    [JsonProperty("cost")]
    public string? Cost { get; set; }
}

/// <summary>The level-end booster offers; its text is written by hand, so the record holds nothing else.</summary>
public sealed class LevelRewardOfferEventData : ICustomAnalyticsEvent
{
    [JsonIgnore]
    public string EventId => "lvl_reward_offer";
}

public sealed class PlayerDestructionEventData : ICustomAnalyticsEvent
{
    [JsonIgnore]
    public string EventId => "player_destroyed";

    [JsonProperty("level_name")]
    public string? LevelName { get; set; }

    [JsonProperty("level")]
    public int Level { get; set; }
}
