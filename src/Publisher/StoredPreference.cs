using Engine.Core;
using Engine.Storage;

namespace Publisher;

/// <summary>Reads and writes the publisher's preference entries without ever letting the store take the game down.</summary>
internal static class StoredPreference
{
    public static string? Read(IPreferenceStore store, string key)
    {
        try
        {
            return store.GetString(key);
        }
        catch (Exception e)
        {
            Log.Exception(e, $"Reading the publisher preference \"{key}\"");
            return null;
        }
    }

    /// <summary>False when the value could not be kept; the failure is logged.</summary>
    public static bool Write(IPreferenceStore store, string key, string value)
    {
        try
        {
            store.SetString(key, value);
            return true;
        }
        catch (Exception e)
        {
            Log.Exception(e, $"Saving the publisher preference \"{key}\"; it holds for this run only");
            return false;
        }
    }
}
