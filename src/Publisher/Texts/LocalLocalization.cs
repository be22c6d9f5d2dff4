using System.Globalization;
using Engine.Core;
using Engine.Storage;

namespace Publisher;

/// <summary>
/// Strings from content/texts/&lt;code&gt;.json. A language's table need not be complete: a key it lacks (or
/// leaves empty) is taken from English, and one English lacks from the caller's default. The chosen
/// language is kept in the preference store.
/// </summary>
public sealed class LocalLocalization : ILocalizationSdk
{
    private readonly string _folder;
    private readonly IPreferenceStore? _store;
    private readonly Dictionary<SdkLanguage, Dictionary<string, string>> _tables = [];
    private readonly Dictionary<string, string> _english;
    private Dictionary<string, string> _current;

    /// <param name="textsFolder">The folder of the tables.</param>
    /// <param name="store">Where the choice is kept; null keeps it for this run only.</param>
    /// <param name="language">The language to start in; null for the stored choice, else the system's language.</param>
    public LocalLocalization(string textsFolder, IPreferenceStore? store = null, SdkLanguage? language = null)
    {
        _folder = textsFolder;
        _store = store;
        _english = Table(SdkLanguage.English);
        CurrentLanguage = language is { } chosen && Enum.IsDefined(chosen) ? chosen : StoredOrSystemLanguage();
        _current = Table(CurrentLanguage);
    }

    public event Action<SdkLanguage>? LanguageChanged;

    public SdkLanguage CurrentLanguage { get; private set; }

    public IReadOnlyList<SdkLanguage> Languages => SdkLanguages.All;

    public static string TablePath(string textsFolder, SdkLanguage language) => Path.Combine(textsFolder, SdkLanguages.Code(language) + ".json");

    public void ChangeLanguage(SdkLanguage language)
    {
        if (!Enum.IsDefined(language))
        {
            Log.Error($"Language {(int)language} is not one of the publisher's languages; the language stays {CurrentLanguage}");
            return;
        }

        if (_store is not null)
        {
            StoredPreference.Write(_store, PreferenceKeys.Language, SdkLanguages.Code(language));
        }

        if (language == CurrentLanguage)
        {
            return;
        }

        CurrentLanguage = language;
        _current = Table(language);
        Log.Info($"Publisher texts now in {language}");
        Callbacks.Invoke(LanguageChanged, language, "A handler of the language change");
    }

    public bool HasLocalizedMessage(string key) => Find(key) is not null;

    public string GetLocalizedString(string key, string? param1 = null, string? param2 = null, string? param3 = null, string? param4 = null, string? param5 = null) =>
        Fill(Find(key) ?? key ?? string.Empty, [param1, param2, param3, param4, param5]);

    public string Localize(string key, string defaultText, params string?[] parameters) =>
        Fill(Find(key) ?? defaultText ?? string.Empty, parameters ?? []);

    /// <summary>Replaces {1}, {2}, ... with the parameters that are given; a missing parameter leaves its placeholder.</summary>
    internal static string Fill(string text, IReadOnlyList<string?> parameters)
    {
        for (var i = 0; i < parameters.Count; i++)
        {
            if (parameters[i] is { } value)
            {
                text = text.Replace("{" + (i + 1).ToString(CultureInfo.InvariantCulture) + "}", value, StringComparison.Ordinal);
            }
        }

        return text;
    }

    private string? Find(string? key)
    {
        if (string.IsNullOrEmpty(key))
        {
            return null;
        }

        if (_current.TryGetValue(key, out var text) && text.Length > 0)
        {
            return text;
        }

        return _english.TryGetValue(key, out text) && text.Length > 0 ? text : null;
    }

    private Dictionary<string, string> Table(SdkLanguage language)
    {
        if (!_tables.TryGetValue(language, out var table))
        {
            table = TextTable.Load(TablePath(_folder, language), required: language == SdkLanguage.English);
            _tables[language] = table;
        }

        return table;
    }

    private SdkLanguage StoredOrSystemLanguage()
    {
        var stored = _store is null ? null : StoredPreference.Read(_store, PreferenceKeys.Language);
        if (stored is not null)
        {
            if (SdkLanguages.TryParseCode(stored, out var language))
            {
                return language;
            }

            Log.Warning($"The stored language \"{stored}\" ({PreferenceKeys.Language}) is not one of the publisher's; the system's language is used");
        }

        return SdkLanguages.FromCulture(CultureInfo.CurrentUICulture);
    }
}
