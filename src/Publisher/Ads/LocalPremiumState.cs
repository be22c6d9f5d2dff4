using Engine.Core;
using Engine.Storage;

namespace Publisher;

/// <summary>The premium state kept in the preference store, so a bought no-ads survives restarts.</summary>
public sealed class LocalPremiumState : IPremiumState
{
    private const string On = "1";
    private const string Off = "0";

    private readonly IPreferenceStore _store;

    public LocalPremiumState(IPreferenceStore store)
    {
        ArgumentNullException.ThrowIfNull(store);
        _store = store;
        var stored = StoredPreference.Read(store, PreferenceKeys.Premium);
        IsPremium = stored == On;
        if (stored is not null and not On and not Off)
        {
            // The entry is left as it is: overwriting it here could destroy a purchase written by a newer build.
            Log.Warning($"The stored premium state \"{stored}\" ({PreferenceKeys.Premium}) is not understood; premium is off until it is set again");
        }
    }

    public event Action<bool>? Changed;

    public bool IsPremium { get; private set; }

    public void EnablePremium() => Set(true);

    public void DisablePremium() => Set(false);

    private void Set(bool premium)
    {
        StoredPreference.Write(_store, PreferenceKeys.Premium, premium ? On : Off);
        if (IsPremium == premium)
        {
            return;
        }

        IsPremium = premium;
        Log.Info($"Premium (no ads) {(premium ? "on" : "off")}");
        Callbacks.Invoke(Changed, premium, "A handler of the premium state");
    }
}
