using System.Globalization;
using Engine.Core;
using Engine.Storage;

namespace Halvrick.PlayerDataSystem;

/// <summary>
/// A stored record: one data object kept as JSON text under <see cref="PrefsKey"/>. Records change
/// <see cref="data"/> in place and call <see cref="SaveData"/> when they choose; nothing saves behind
/// their back.
/// </summary>
/// <remarks>
/// An entry that cannot be read is not thrown away: before this record first writes its key, the
/// unreadable text is copied to "&lt;key&gt;_unreadable_&lt;UTC time&gt;" (time as yyyyMMddTHHmmssfffZ), so a
/// broken file or a bad update never costs the player their currency or progress for good. A copy is
/// made once per distinct text: a later run that meets the same text again reuses the copy it finds,
/// and a different text gets a key of its own, so no copy is ever overwritten.
/// </remarks>
public abstract class PlayerDataBase<T> : IPlayerData, IStoredRecord
    where T : class, new()
{
    public const string UnreadableKeyInfix = "_unreadable_";

    /// <summary>The storage key, given by <see cref="Init"/>.</summary>
    protected string prefsKey = string.Empty;

    /// <summary>The data object: defaults until loaded, never null.</summary>
    protected T data = new();

    private IPreferenceStore? _store;
    private string? _unreadableText;

    public string PrefsKey => prefsKey;

    /// <summary>True once <see cref="LoadData"/> has run; saving before that would replace the stored entry with defaults.</summary>
    public bool IsLoaded { get; private set; }

    public virtual void Init(string prefixPrefsKey)
    {
        ArgumentNullException.ThrowIfNull(prefixPrefsKey);
        prefsKey = prefixPrefsKey + GetType().Name;
    }

    public virtual void LoadData()
    {
        var store = RequireStore();
        var text = store.GetString(prefsKey) ?? string.Empty;
        var replaced = false;
        if (text.Length > 0)
        {
            if (PlayerDataJson.TryRead<T>(text, out var loaded, out var error))
            {
                data = loaded ?? new T();
                replaced = true;
                Log.Info($"{GetType().Name} is loaded");
            }
            else
            {
                Log.Error(string.Format(CultureInfo.InvariantCulture, "PlayerProfile load error: {0}", error));
                _unreadableText = text;
                TryKeepUnreadable(store);
            }
        }

        if (!replaced && !IsLoaded)
        {
            data = new T();
        }

        IsLoaded = true;
    }

    public virtual void SaveData()
    {
        var store = RequireStore();
        if (!IsLoaded)
        {
            throw new InvalidOperationException($"{GetType().Name} was saved before it was loaded; that would replace the stored \"{prefsKey}\" with defaults.");
        }

        // Throws when the copy cannot be written, so the unreadable entry is not overwritten either.
        KeepUnreadable(store);
        store.SetString(prefsKey, PlayerDataJson.Write(data));
    }

    void IStoredRecord.AttachStore(IPreferenceStore store) => _store = store ?? throw new ArgumentNullException(nameof(store));

    private IPreferenceStore RequireStore() =>
        _store ?? throw new InvalidOperationException($"{GetType().Name} has no preference store; records are made and loaded by PlayerDataProvider.");

    private void TryKeepUnreadable(IPreferenceStore store)
    {
        try
        {
            KeepUnreadable(store);
        }
        catch (Exception e)
        {
            Log.Exception(e, $"Keeping a copy of the unreadable \"{prefsKey}\" failed; it is tried again before the record is saved");
        }
    }

    private void KeepUnreadable(IPreferenceStore store)
    {
        if (_unreadableText is not { } text)
        {
            return;
        }

        var prefix = prefsKey + UnreadableKeyInfix;
        var key = store.Keys.FirstOrDefault(k => k.StartsWith(prefix, StringComparison.Ordinal) && store.GetString(k) == text);
        if (key is null)
        {
            var stamp = DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmssfff'Z'", CultureInfo.InvariantCulture);
            key = prefix + stamp;
            for (var n = 2; store.HasKey(key); n++)
            {
                key = $"{prefix}{stamp}_{n}";
            }

            store.SetString(key, text);
            Log.Warning($"The unreadable \"{prefsKey}\" was copied to \"{key}\" before the record replaces it");
        }
        else
        {
            Log.Warning($"The unreadable \"{prefsKey}\" is already kept as \"{key}\"");
        }

        _unreadableText = null;
    }
}
