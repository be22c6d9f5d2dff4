using Engine.Core;
using Engine.Storage;

namespace Publisher;

/// <summary>
/// Asks for a rating at most once a run, and never again once the player has rated or said never
/// (kept in the preference store). There is no store page to send the player to, so rating is recorded only.
/// </summary>
public sealed class LocalRateApp : IRateAppSdk
{
    private const string RatedValue = "rated";
    private const string NeverValue = "never";

    private readonly World _world;
    private readonly IPreferenceStore _store;
    private readonly ILocalizationSdk? _texts;
    private bool _askedThisRun;

    public LocalRateApp(World world, IPreferenceStore store, ILocalizationSdk? texts = null)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(store);
        _world = world;
        _store = store;
        _texts = texts;
    }

    /// <summary>The card on screen, or null.</summary>
    public SdkPopup? Popup { get; private set; }

    public bool ShowRateAppPopup()
    {
        var answer = StoredPreference.Read(_store, PreferenceKeys.RateApp);
        if (_askedThisRun || answer is RatedValue or NeverValue)
        {
            return false;
        }

        _askedThisRun = true;
        Popup = SdkPopup.Show(
            _world,
            "Rate the game",
            SdkText.Get(_texts, "sdk_rate_title", "Enjoying Halvrick?"),
            SdkText.Get(_texts, "sdk_rate_body", "A rating helps other drivers find the game."),
            [
                (SdkText.Get(_texts, "sdk_rate_now", "Rate it"), () => Answer(RatedValue)),
                (SdkText.Get(_texts, "sdk_later", "Later"), () => Answer(null)),
                (SdkText.Get(_texts, "sdk_never", "Never"), () => Answer(NeverValue)),
            ],
            () => Popup = null);
        return true;
    }

    private void Answer(string? stored)
    {
        Popup = null;
        if (stored is not null)
        {
            StoredPreference.Write(_store, PreferenceKeys.RateApp, stored);
        }

        Log.Info($"Rate popup answered: {stored ?? "later"}");
    }
}
