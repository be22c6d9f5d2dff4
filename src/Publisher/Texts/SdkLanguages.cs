/*
 * Maps each language to the short code that names its text table and is kept as the player's
 * choice, and maps such codes back. Code and TryParseCode read the same dictionary, so a saved
 * code parses to the language it came from.
 */
using System.Globalization;

namespace Publisher;

/// <summary>The file codes of the languages: a table is content/texts/&lt;code&gt;.json.</summary>
public static class SdkLanguages
{
    /// <summary>
    /// A language added to the enum needs an entry here, or Code throws for it.
    /// </summary>
    private static readonly Dictionary<SdkLanguage, string> Codes = new()
    {
        [SdkLanguage.English] = "en",
        [SdkLanguage.Russian] = "ru",
        [SdkLanguage.German] = "de",
        [SdkLanguage.French] = "fr",
        [SdkLanguage.Spanish] = "es",
        [SdkLanguage.Italian] = "it",
        [SdkLanguage.Portuguese] = "pt",
        [SdkLanguage.Japanese] = "ja",
        [SdkLanguage.ChineseSimplified] = "zh",
        [SdkLanguage.Korean] = "ko",
        [SdkLanguage.Hindi] = "hi",
        [SdkLanguage.Arabic] = "ar",
    };

    public static IReadOnlyList<SdkLanguage> All { get; } = Enum.GetValues<SdkLanguage>();

    public static string Code(SdkLanguage language) =>
        Codes.TryGetValue(language, out var code) ? code : throw new ArgumentOutOfRangeException(nameof(language), language, "not a language of the publisher's texts");

    /// <summary>
    /// The whole code must match, ignoring case and outer spaces: " EN " gives English, "en-US"
    /// fails.
    /// </summary>
    public static bool TryParseCode(string? code, out SdkLanguage language)
    {
        foreach (var (candidate, candidateCode) in Codes)
        {
            if (string.Equals(candidateCode, code?.Trim(), StringComparison.OrdinalIgnoreCase))
            {
                language = candidate;
                return true;
            }
        }

        // Null and unknown codes also leave English here, so only the return value tells them from
        // a real match.
        language = SdkLanguage.English;
        return false;
    }

    /// <summary>The language of a culture (its two-letter code), English when none of ours matches.</summary>
    public static SdkLanguage FromCulture(CultureInfo culture) =>
        TryParseCode(culture.TwoLetterISOLanguageName, out var language) ? language : SdkLanguage.English;
}
