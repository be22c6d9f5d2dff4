using System.Text;
using Engine.Core;
using Publisher;

namespace Halvrick.Localization;

/// <summary>
/// Looks texts up in the publisher's strings, falling back to the default authored beside the key. The forms
/// without an SDK use the current world's (see <see cref="LocalizationModule"/>); with none attached, every
/// text is its default.
/// </summary>
public static class Localizator
{
    /// <summary>The SDK's string for the key with <paramref name="param1"/> as its first parameter, else the default with "{1}" filled in.</summary>
    public static string Localize(string? key, string? defaultText, string? param1) =>
        Localize(LocalizationModule.CurrentSdk, key, defaultText, param1);

    public static string Localize(ILocalizationSdk? sdk, string? key, string? defaultText, string? param1)
    {
        if (sdk is not null && !string.IsNullOrEmpty(key) && sdk.HasLocalizedMessage(key))
        {
            return sdk.GetLocalizedString(key, param1, null, null, null, null);
        }

        if (string.IsNullOrEmpty(param1))
        {
            return defaultText ?? string.Empty;
        }

        // The SDK counts its parameters from one, so the fallback fills the same placeholder.
        return (defaultText ?? string.Empty).Replace("{1}", param1, StringComparison.Ordinal);
    }

    /// <summary>
    /// The key a default text stands under when none was authored: trimmed, lower-cased, spaces as '_', and
    /// only digits, a-z and '@' kept.
    /// </summary>
    public static string TextToLocalizationKey(string? text)
    {
        if (string.IsNullOrEmpty(text))
        {
            return string.Empty;
        }

        var lower = text.Trim().ToLowerInvariant();
        var key = new StringBuilder(lower.Length);
        foreach (var ch in lower)
        {
            if (ch == ' ')
            {
                key.Append('_');
            }
            else if (ch is (>= '0' and <= '9') or (>= 'a' and <= 'z') or (>= '@' and <= 'Z'))
            {
                key.Append(ch);
            }
        }

        return key.ToString();
    }
}
