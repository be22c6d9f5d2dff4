/*
 * Records analytics calls in lists that tests read afterwards, grouped by kind: items, levels,
 * chunks, custom events, soft currency and offer impressions. Calls of one kind share a list with
 * their name in the entry, so their order to each other is kept, but order between the lists is
 * not.
 */
using Publisher;

namespace Game.Tests.Meta.Analytics;

/// <summary>Keeps every analytics call, each as its name and its parameters.</summary>
internal sealed class RecordingAnalyticsSdk : IAnalyticsSdk
{
    public List<(string ItemId, int Amount, ItemSourceType Source, List<KeyValuePair<string, object?>> CustomData)> Items { get; } = [];

    /// <summary>
    /// The score passed with each level call is not kept, so a test cannot check it here.
    /// </summary>
    public List<(string Name, string Tag, int Level, string? Extra)> Levels { get; } = [];

    public List<(string Name, List<KeyValuePair<string, object?>> Data)> Chunks { get; } = [];

    public List<(string EventId, string?[] Parameters)> Custom { get; } = [];

    public List<string> Soft { get; } = [];

    public List<(string Placement, string? Extra)> Impressions { get; } = [];

    public void ItemReceived(string itemId, int amount, ItemSourceType source, IEnumerable<KeyValuePair<string, object?>>? customData) =>
        Items.Add((itemId, amount, source, customData?.ToList() ?? []));

    public void ApplicationLoaded()
    {
    }

    public void LevelStarted(string tag, int level, int score, string? extra) => Levels.Add(("started", tag, level, extra));

    public void LevelCompleted(string tag, int level, int score, string? extra) => Levels.Add(("completed", tag, level, extra));

    public void LevelFailed(string tag, int level, int score, string? extra) => Levels.Add(("failed", tag, level, extra));

    public void ChunkStarted(string name, int sequenceNumber, IEnumerable<KeyValuePair<string, object?>> data) =>
        Chunks.Add(($"started {name} #{sequenceNumber}", data.ToList()));

    public void ChunkCompleted(IEnumerable<KeyValuePair<string, object?>> data) => Chunks.Add(("completed", data.ToList()));

    public void ChunkFailed(IEnumerable<KeyValuePair<string, object?>> data) => Chunks.Add(("failed", data.ToList()));

    public void CustomEvent(string eventId, params string?[] parameters) => Custom.Add((eventId, parameters));

    /// <summary>
    /// A null placement prints as empty quotes, the same as an empty one.
    /// </summary>
    public void SoftCurrencyIncome(int amount, int balanceBefore, string? placement) => Soft.Add($"income {amount} of {balanceBefore} \"{placement}\"");

    public void SoftCurrencyOutcome(int amount, int balanceBefore, string? placement) => Soft.Add($"outcome {amount} of {balanceBefore} \"{placement}\"");

    public void RewardedOfferImpression(string placement, string? extra) => Impressions.Add((placement, extra));
}
