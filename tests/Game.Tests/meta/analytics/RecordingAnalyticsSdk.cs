using Publisher;

namespace Game.Tests.Meta.Analytics;

/// <summary>Keeps the item events the tracker sends; every other event is dropped.</summary>
internal sealed class RecordingAnalyticsSdk : IAnalyticsSdk
{
    public List<(string ItemId, int Amount, ItemSourceType Source, List<KeyValuePair<string, object?>> CustomData)> Items { get; } = [];

    public void ItemReceived(string itemId, int amount, ItemSourceType source, IEnumerable<KeyValuePair<string, object?>>? customData) =>
        Items.Add((itemId, amount, source, customData?.ToList() ?? []));

    public void ApplicationLoaded()
    {
    }

    public void LevelStarted(string tag, int level, int score, string? extra)
    {
    }

    public void LevelCompleted(string tag, int level, int score, string? extra)
    {
    }

    public void LevelFailed(string tag, int level, int score, string? extra)
    {
    }

    public void ChunkStarted(string name, int sequenceNumber, IEnumerable<KeyValuePair<string, object?>> data)
    {
    }

    public void ChunkCompleted(IEnumerable<KeyValuePair<string, object?>> data)
    {
    }

    public void ChunkFailed(IEnumerable<KeyValuePair<string, object?>> data)
    {
    }

    public void CustomEvent(string eventId, params string?[] parameters)
    {
    }

    public void SoftCurrencyIncome(int amount, int balanceBefore, string? placement)
    {
    }

    public void SoftCurrencyOutcome(int amount, int balanceBefore, string? placement)
    {
    }

    public void RewardedOfferImpression(string placement, string? extra)
    {
    }
}
