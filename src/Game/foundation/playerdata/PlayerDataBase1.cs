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
/// unreadable entry is copied as it is stored to "&lt;key&gt;_unreadable_&lt;UTC time&gt;" (time as
/// yyyyMMddTHHmmssfffZ), so a broken file or a bad update never costs the player their currency or
/// progress for good. Unreadable is malformed JSON, the JSON text null, and a value the store itself
/// cannot read as text (a blob, bytes that are not UTF-8), which it reports as missing. A copy is made
/// once per distinct value: a later run that meets the same value again reuses the copy it finds, and a
/// different value gets a key of its own, so no copy is ever overwritten.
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
    private bool _keepUnreadable;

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
        var text = store.GetString(prefsKey);
        var replaced = false;
        string? error = null;

        // What is kept is the entry as this load met it; one read well since needs no copy.
        _keepUnreadable = false;
        if (text is null)
        {
            if (store.HasEntry(prefsKey))
            {
                error = $"the stored \"{prefsKey}\" is not text the preference store can read (a blob or bytes that are not UTF-8)";
            }
        }
        else if (text.Length > 0)
        {
            if (!PlayerDataJson.TryRead<T>(text, out var loaded, out var readError))
            {
                error = readError;
            }
            else if (loaded is null)
            {
                error = $"the stored \"{prefsKey}\" is the JSON text null, not a record";
            }
            else
            {
                data = loaded;
                replaced = true;
                Log.Info($"{GetType().Name} is loaded");
            }
        }

        if (error is not null)
        {
            Log.Error(string.Format(CultureInfo.InvariantCulture, "PlayerProfile load error: {0}", error));
            _keepUnreadable = true;
            TryKeepUnreadable(store);
        }

        if (!replaced && !IsLoaded)
        {
            data = new T();
        }

        IsLoaded = true;
        PlayerDataJson.WarmUp(data);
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
        if (!_keepUnreadable)
        {
            return;
        }

        var prefix = prefsKey + UnreadableKeyInfix;
        var key = store.EntryKeys.FirstOrDefault(k => k.StartsWith(prefix, StringComparison.Ordinal) && store.SameEntry(k, prefsKey));
        if (key is null)
        {
            var stamp = DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmssfff'Z'", CultureInfo.InvariantCulture);
            key = prefix + stamp;
            for (var n = 2; store.HasEntry(key); n++)
            {
                key = $"{prefix}{stamp}_{n}";
            }

            if (store.CopyEntry(prefsKey, key))
            {
                Log.Warning($"The unreadable \"{prefsKey}\" was copied to \"{key}\" before the record replaces it");
            }
        }
        else
        {
            Log.Warning($"The unreadable \"{prefsKey}\" is already kept as \"{key}\"");
        }

        _keepUnreadable = false;
    }
}
