/*
 * Keeps the recorded event names in one place as constants. Changing a value separates new records
 * from those already written under the old name, and since constants are copied into the
 * assemblies that use them, those must be rebuilt too.
 */
namespace Publisher;

/// <summary>The names under which the local analytics file records each call.</summary>
public static class AnalyticsEventNames
{
    public const string ApplicationLoaded = "application_loaded";
    public const string LevelStarted = "level_started";
    public const string LevelCompleted = "level_completed";
    public const string LevelFailed = "level_failed";
    public const string ChunkStarted = "chunk_started";
    public const string ChunkCompleted = "chunk_completed";
    public const string ChunkFailed = "chunk_failed";
    public const string CustomEvent = "custom_event";
    public const string ItemReceived = "item_received";
    public const string SoftCurrencyIncome = "soft_currency_income";
    public const string SoftCurrencyOutcome = "soft_currency_outcome";
    public const string RewardedOfferImpression = "rewarded_offer_impression";
}
