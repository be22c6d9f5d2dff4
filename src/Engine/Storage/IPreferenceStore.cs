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

    // A value the store cannot read as text (a blob, bytes that are not UTF-8) reads as missing, yet it may
    // be the player's data: these let an owner see such an entry and keep it before writing over it.
    // A store that holds only text has nothing unreadable, and the text operations do.

    /// <summary>Every key with an entry, those whose values cannot be read as text included.</summary>
    IReadOnlyList<string> EntryKeys => Keys;

    /// <summary>Whether there is an entry under the key, also one whose value cannot be read as text.</summary>
    bool HasEntry(string key) => HasKey(key);

    /// <summary>Copies the entry under one key to another exactly as it is stored, readable or not; false when there is none.</summary>
    bool CopyEntry(string fromKey, string toKey)
    {
        if (GetString(fromKey) is not { } value)
        {
            return false;
        }

        SetString(toKey, value);
        return true;
    }

    /// <summary>Whether both keys hold entries whose stored values are the same, byte for byte.</summary>
    bool SameEntry(string key, string otherKey) => GetString(key) is { } value && value == GetString(otherKey);
}
