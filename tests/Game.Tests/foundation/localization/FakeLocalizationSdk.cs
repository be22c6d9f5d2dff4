/*
 * A dictionary-backed localization SDK for tests. Add fills the table of one language,
 * ChangeLanguage picks which table later lookups read, and both lookup methods record the key
 * before searching, so a test can prove that a key was never asked for.
 */
using Publisher;

namespace Game.Tests.Foundation.Localization;

/// <summary>Strings per language as a test sets them; remembers every key it was asked about.</summary>
internal sealed class FakeLocalizationSdk : ILocalizationSdk
{
    private readonly Dictionary<SdkLanguage, Dictionary<string, string>> _strings = [];

    public event Action<SdkLanguage>? LanguageChanged;

    /// <summary>
    /// It starts at the enumeration's zero value until ChangeLanguage sets another.
    /// </summary>
    public SdkLanguage CurrentLanguage { get; private set; }

    public IReadOnlyList<SdkLanguage> Languages => SdkLanguages.All;

    public List<string> AskedKeys { get; } = [];

    /// <summary>
    /// Adding a key again overwrites its text, and returning the instance lets calls be chained in
    /// a field initializer.
    /// </summary>
    public FakeLocalizationSdk Add(SdkLanguage language, string key, string text)
    {
        if (!_strings.TryGetValue(language, out var table))
        {
            _strings[language] = table = [];
        }

        table[key] = text;
        return this;
    }

    public void ChangeLanguage(SdkLanguage language)
    {
        // Choosing the current language again raises no event. The property is set before the
        // event, so listeners that look up strings get the new language.
        if (language != CurrentLanguage)
        {
            CurrentLanguage = language;
            LanguageChanged?.Invoke(language);
        }
    }

    public bool HasLocalizedMessage(string key)
    {
        AskedKeys.Add(key);
        return _strings.TryGetValue(CurrentLanguage, out var table) && table.ContainsKey(key);
    }

    public string GetLocalizedString(string key, string? param1 = null, string? param2 = null, string? param3 = null, string? param4 = null, string? param5 = null)
    {
        AskedKeys.Add(key);
        // An unknown key comes back as its own text. Only the first parameter is filled in, at
        // "{1}"; without it the placeholder stays.
        var text = _strings.TryGetValue(CurrentLanguage, out var table) && table.TryGetValue(key, out var found) ? found : key;
        return param1 is null ? text : text.Replace("{1}", param1, StringComparison.Ordinal);
    }

    /// <summary>
    /// A known key is recorded twice, once by each call, and an unknown one once.
    /// </summary>
    public string Localize(string key, string defaultText, params string?[] parameters) =>
        HasLocalizedMessage(key) ? GetLocalizedString(key, parameters.FirstOrDefault()) : defaultText;
}
