namespace Publisher;

/// <summary>
/// The publisher's localized strings and the language choice. Strings may hold the placeholders {1} to {5},
/// filled from the parameters of a lookup.
/// </summary>
public interface ILocalizationSdk
{
    SdkLanguage CurrentLanguage { get; }

    IReadOnlyList<SdkLanguage> Languages { get; }

    /// <summary>Raised with the new language after a change; visible texts are refreshed by their owners.</summary>
    event Action<SdkLanguage>? LanguageChanged;

    void ChangeLanguage(SdkLanguage language);

    /// <summary>Whether a string for the key can be given: in the current language or, failing that, in English.</summary>
    bool HasLocalizedMessage(string key);

    /// <summary>The string of the key in the current language, else in English, else the key itself; placeholders filled.</summary>
    string GetLocalizedString(string key, string? param1 = null, string? param2 = null, string? param3 = null, string? param4 = null, string? param5 = null);

    /// <summary>As <see cref="GetLocalizedString"/>, but the caller's default stands in for a missing key.</summary>
    string Localize(string key, string defaultText, params string?[] parameters);
}
