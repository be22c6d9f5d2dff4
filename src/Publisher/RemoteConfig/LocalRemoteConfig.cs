using Engine.Core;

namespace Publisher;

/// <summary>
/// Remote settings from the shipped defaults file, overridden key by key by a file the player (or a
/// tester) may put in the player's data folder. Delivered when the publisher comes up, and again on
/// every <see cref="Refresh"/>, so an edited override takes effect at the game's next read.
/// </summary>
public sealed class LocalRemoteConfig : IRemoteConfig
{
    private Dictionary<string, string?> _values = new(StringComparer.Ordinal);

    /// <param name="defaultsPath">The shipped file of every key.</param>
    /// <param name="overridePath">The player's override file, or null for none.</param>
    /// <param name="initialization">When given, the first delivery waits for it; otherwise it is made at once.</param>
    public LocalRemoteConfig(string defaultsPath, string? overridePath, ISdkInitialization? initialization = null)
    {
        DefaultsPath = defaultsPath;
        OverridePath = overridePath;
        if (initialization is null || initialization.IsInitialized)
        {
            Refresh();
        }
        else
        {
            initialization.Initialized += Refresh;
        }
    }

    public event Action? Delivered;

    public string DefaultsPath { get; }

    public string? OverridePath { get; }

    public bool IsDelivered { get; private set; }

    public IReadOnlyDictionary<string, string?> Values => _values;

    public bool TryGetValue(string key, out string? value)
    {
        ArgumentNullException.ThrowIfNull(key);
        return _values.TryGetValue(key, out value);
    }

    /// <summary>Reads both files again and delivers the result.</summary>
    public void Refresh()
    {
        var merged = RemoteConfigFile.Read(DefaultsPath, required: true) ?? new Dictionary<string, string?>(StringComparer.Ordinal);
        if (OverridePath is not null && RemoteConfigFile.Read(OverridePath, required: false) is { } overrides)
        {
            foreach (var (key, value) in overrides)
            {
                merged[key] = value;
            }

            Log.Info($"Remote settings: {overrides.Count} overridden by {OverridePath}");
        }

        _values = merged;
        IsDelivered = true;
        Callbacks.Invoke(Delivered, "A handler of the remote settings delivery");
    }
}
