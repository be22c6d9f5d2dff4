namespace Engine.Storage;

/// <summary>
/// Text values by key, kept between runs. A missing or unreadable entry reads as missing; every write
/// stands on its own, so a crash loses at most the write in flight.
/// </summary>
public interface IPreferenceStore
{
    /// <summary>The keys whose values can be read.</summary>
    IReadOnlyList<string> Keys { get; }

    /// <summary>The value, or null when the key is missing or its value is unreadable.</summary>
    string? GetString(string key);

    void SetString(string key, string value);

    bool HasKey(string key);

    /// <summary>Removes the entry; true when there was one.</summary>
    bool DeleteKey(string key);
}
