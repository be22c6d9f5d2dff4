using System.Globalization;

namespace Halvrick.Remote;

/// <summary>
/// Integer remote keys changed in memory by the debug menu's controls. They stand over whatever the SDK
/// delivers until the run ends; nothing of them is stored, so the next run reads the remote values again.
/// </summary>
public sealed class RemoteConfigOverrides
{
    private readonly Dictionary<string, int> _values = new(StringComparer.Ordinal);

    /// <summary>Raised after a key's value changed, with the key.</summary>
    public event Action<string>? Changed;

    public bool IsEmpty => _values.Count == 0;

    public void Set(string key, int value)
    {
        ArgumentException.ThrowIfNullOrEmpty(key);
        if (_values.TryGetValue(key, out var old) && old == value)
        {
            return;
        }

        _values[key] = value;
        Changed?.Invoke(key);
    }

    public bool TryGet(string key, out int value) => _values.TryGetValue(key, out value);

    /// <summary>The key's text as the SDK would hand it: the override when there is one, else <paramref name="delivered"/>.</summary>
    internal string? Over(string key, string? delivered) =>
        _values.TryGetValue(key, out var value) ? value.ToString(CultureInfo.InvariantCulture) : delivered;
}
