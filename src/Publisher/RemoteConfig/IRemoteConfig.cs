namespace Publisher;

/// <summary>
/// The remote settings as raw text by key. Before <see cref="IsDelivered"/> nothing is known and the
/// game keeps to its own defaults; a key delivered with no value (null) stands for an absent text.
/// </summary>
public interface IRemoteConfig
{
    bool IsDelivered { get; }

    /// <summary>Every key of the current delivery; empty before the first.</summary>
    IReadOnlyDictionary<string, string?> Values { get; }

    /// <summary>Raised after each delivery, the first and every refresh.</summary>
    event Action? Delivered;

    /// <summary>False before delivery and for a key the delivery does not hold.</summary>
    bool TryGetValue(string key, out string? value);
}
