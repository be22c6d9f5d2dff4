using Engine.Core;
using Publisher;

namespace Halvrick.Localization;

/// <summary>
/// Switches the publisher's language for the player or the debug menu. The enabled labels follow at once:
/// the world's texts re-localize them on the SDK's change notice (see <see cref="LocalizationModule"/>).
/// </summary>
public sealed class LanguageSwitcher(ILocalizationSdk sdk)
{
    public SdkLanguage CurrentLanguage => sdk.CurrentLanguage;

    /// <summary>The languages to offer, in the order a picker lists them.</summary>
    public IReadOnlyList<SdkLanguage> Languages => sdk.Languages;

    /// <summary>True when the language is now <paramref name="language"/>; a language the SDK refuses (it says why) changes nothing.</summary>
    public bool ChangeLanguage(SdkLanguage language)
    {
        sdk.ChangeLanguage(language);
        if (sdk.CurrentLanguage != language)
        {
            return false;
        }

        Log.Info($"Language Changed To: <b>{language}</b>");
        return true;
    }
}
