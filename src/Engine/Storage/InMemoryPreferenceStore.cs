namespace Engine.Storage;

/// <summary>A store that lives as long as the object: for tests of game code and for runs that must leave no trace.</summary>
public sealed class InMemoryPreferenceStore : IPreferenceStore
{
    private readonly Dictionary<string, string> _values = new(StringComparer.Ordinal);

    public IReadOnlyList<string> Keys => [.. _values.Keys.Order(StringComparer.Ordinal)];

    /// <summary>How many writes were made; lets tests see that something saved (or did not).</summary>
    public int WriteCount { get; private set; }

    public string? GetString(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        return _values.GetValueOrDefault(key);
    }

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(key);
        ArgumentNullException.ThrowIfNull(value);
        _values[key] = value;
        WriteCount++;
    }

    public bool HasKey(string key) => GetString(key) is not null;

    public bool DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        var removed = _values.Remove(key);
        if (removed)
        {
            WriteCount++;
        }

        return removed;
    }
}
