namespace Publisher;

/// <summary>The publisher's analytics calls. None of them throws: a failure to record is the publisher's own business.</summary>
public interface IAnalyticsSdk
{
    void ApplicationLoaded();

    /// <param name="extra">A JSON text with the level's details.</param>
    void LevelStarted(string tag, int level, int score, string? extra);

    void LevelCompleted(string tag, int level, int score, string? extra);

    void LevelFailed(string tag, int level, int score, string? extra);

    /// <param name="data">Key-value details, recorded in the order given.</param>
    void ChunkStarted(string name, int sequenceNumber, IEnumerable<KeyValuePair<string, object?>> data);

    void ChunkCompleted(IEnumerable<KeyValuePair<string, object?>> data);

    void ChunkFailed(IEnumerable<KeyValuePair<string, object?>> data);

    void CustomEvent(string eventId, params string?[] parameters);

    void ItemReceived(string itemId, int amount, ItemSourceType source, IEnumerable<KeyValuePair<string, object?>>? customData);

    /// <param name="balanceBefore">The balance before the change.</param>
    void SoftCurrencyIncome(int amount, int balanceBefore, string? placement);

    void SoftCurrencyOutcome(int amount, int balanceBefore, string? placement);

    void RewardedOfferImpression(string placement, string? extra);
}
