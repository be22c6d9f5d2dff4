/*
 * Fills a dropdown with languages and passes the chosen one to the injected LanguageSwitcher.
 * Awake builds the rows, selects the current language and only then subscribes; each later choice
 * arrives as a row number that indexes LanguageSelectorOptions.
 */
using Engine.Di;
using Engine.UI;
using Halvrick.Localization;
using Publisher;

namespace Halvrick.Meta.DebugMenu;

/// <summary>Switches the game's language from a list; every label on screen changes at once.</summary>
public sealed class DebugLanguageSelector : Engine.Core.Behaviour
{
    private LanguageSwitcher? _switcher;
    private Dropdown? _listened;

    /// <summary>
    /// Row order and lookup table in one: the array must not be reordered or replaced after Awake,
    /// or a row would select a different language from the one it shows.
    /// </summary>
    public SdkLanguage[] LanguageSelectorOptions { get; set; } =
    [
        SdkLanguage.English, SdkLanguage.Russian, SdkLanguage.German, SdkLanguage.French, SdkLanguage.Spanish, SdkLanguage.Italian,
        SdkLanguage.Portuguese, SdkLanguage.Japanese, SdkLanguage.ChineseSimplified, SdkLanguage.Korean, SdkLanguage.Hindi, SdkLanguage.Arabic,
    ];

    public Dropdown? LanguageSelector { get; set; }

    [Inject]
    internal void Construct(LanguageSwitcher switcher) => _switcher = switcher;

    public void OnLanguageSelectorValueChanged(int selectedValueIndex)
    {
        // A row number outside the array, or a missing switcher, leaves the language unchanged.
        if (_switcher is null || selectedValueIndex < 0 || selectedValueIndex >= LanguageSelectorOptions.Length)
        {
            return;
        }

        // The switcher logs the change; labels the SDK's notice did not reach are refreshed here too.
        _switcher.ChangeLanguage(LanguageSelectorOptions[selectedValueIndex]);
        LocalizationModule.Of(World).ForceUpdateAll();
    }

    protected override void Awake()
    {
        if (LanguageSelector is not { IsAlive: true } selector)
        {
            return;
        }

        selector.ClearOptions();
        selector.AddOptions(LanguageSelectorOptions.Select(DebugChooserNames.Language));
        if (_switcher is not null)
        {
            // A current language absent from the options gives -1, raised to row 0; no
            // notification is sent, so opening the menu does not switch the language.
            selector.SetValueWithoutNotify(Math.Max(0, Array.IndexOf(LanguageSelectorOptions, _switcher.CurrentLanguage)));
        }

        selector.OnValueChanged.AddListener(OnLanguageSelectorValueChanged);
        _listened = selector;
    }

    protected override void OnDestroy()
    {
        _listened?.OnValueChanged.RemoveListener(OnLanguageSelectorValueChanged);
        _listened = null;
    }
}
