using System.Globalization;
using Engine.Core;
using Newtonsoft.Json;
using Publisher;

namespace Halvrick.Localization;

/// <summary>
/// A player-visible text as authored: its key in the publisher's strings, the English default shown when the
/// SDK has no string for it, and optional colours for the placeholders {0}, {1}, ... (entry i colours {i};
/// an empty entry leaves its placeholder plain). The placeholders stay in the result for the caller to format.
/// </summary>
public sealed class LocalizedText
{
    [JsonProperty("localizationKey")]
    private string? _localizationKey;

    [JsonProperty("defaultText")]
    private string? _defaultText;

    [JsonProperty("colorTags")]
    private string[]? _colorTags;

    public LocalizedText()
    {
    }

    public LocalizedText(string? localizationKey, string? defaultText)
    {
        _localizationKey = localizationKey;
        _defaultText = defaultText;
    }

    /// <summary>A text whose key is made from the default itself.</summary>
    public LocalizedText(string? defaultText)
        : this(Localizator.TextToLocalizationKey(defaultText), defaultText)
    {
    }

    [JsonIgnore]
    public string? Key => _localizationKey;

    [JsonIgnore]
    public string? DefaultText => _defaultText;

    /// <summary>The colour of each placeholder by index (any colour the label's colour tag accepts); null for none.</summary>
    [JsonIgnore]
    public string[]? ColorTags
    {
        get => _colorTags;
        set => _colorTags = value;
    }

    public static implicit operator string(LocalizedText? text) => text?.GetLocalizedText() ?? string.Empty;

    public void SetLocalizationKey(string? key) => _localizationKey = key;

    public void SetDefaultText(string? text) => _defaultText = text;

    /// <summary>The text in the current world's language.</summary>
    public string GetLocalizedText() => GetLocalizedText(LocalizationModule.CurrentSdk);

    /// <summary>The text in the language of <paramref name="sdk"/>; null gives the default.</summary>
    public string GetLocalizedText(ILocalizationSdk? sdk)
    {
        var text = string.IsNullOrEmpty(_localizationKey)
            ? _defaultText ?? string.Empty
            : Localizator.Localize(sdk, _localizationKey, _defaultText, null);
        return ApplyColorTags(text);
    }

    public override string ToString() => GetLocalizedText();

    private string ApplyColorTags(string text)
    {
        if (_colorTags is null)
        {
            return text;
        }

        for (var i = 0; i < _colorTags.Length; i++)
        {
            var tag = _colorTags[i];
            if (string.IsNullOrEmpty(tag))
            {
                continue;
            }

            var placeholder = "{" + i.ToString(CultureInfo.InvariantCulture) + "}";
            if (!text.Contains(placeholder, StringComparison.Ordinal))
            {
                // A translation that lost a placeholder shifts the meaning of the later colours, so none are applied.
                Log.Error(string.Format(CultureInfo.InvariantCulture, "Can't find format key by index <b>{0}</b> to use color tag", i));
                break;
            }

            text = text.Replace(placeholder, "<color=" + tag + ">" + placeholder + "</color>", StringComparison.Ordinal);
        }

        return text;
    }
}
