/*
 * Tests LanguageSwitcher over the real LocalLocalization and the shipped text files. A choice goes
 * from the switcher to the SDK, whose change reaches the labels through the LocalizationModule
 * installed for the test's world. The two tests take an accepted and a refused language and
 * compare the result, the label and the log.
 */
using Engine.Core;
using Engine.UI;
using Halvrick.Localization;
using Publisher;

namespace Game.Tests.Foundation.Localization;

public sealed class LanguageSwitcherTests : IDisposable
{
    private readonly World _world = new();

    public void Dispose() => _world.Dispose();

    [Fact]
    public void A_language_choice_changes_the_sdk_relocalizes_the_labels_and_logs_the_bold_name()
    {
        var sdk = new LocalLocalization(Path.Combine(AppContext.BaseDirectory, "content", "texts"), store: null, SdkLanguage.English);
        LocalizationModule.Install(_world, sdk);
        // The label is made in English, so "Spielen" below must come from the language change and
        // not from its first activation.
        var label = Label("play", "Play");
        var switcher = new LanguageSwitcher(sdk);
        using var log = Log.Capture();

        Assert.True(switcher.ChangeLanguage(SdkLanguage.German));

        Assert.Equal(SdkLanguage.German, sdk.CurrentLanguage);
        Assert.Equal("Spielen", label.Value);
        Assert.True(log.Contains(LogLevel.Info, "Language Changed To: <b>German</b>"));
    }

    [Fact]
    public void A_language_the_sdk_refuses_is_not_reported_as_changed()
    {
        // Starting in Russian makes the kept text "Играть" distinct from the default "Play", so a
        // label that fell back would be noticed.
        var sdk = new LocalLocalization(Path.Combine(AppContext.BaseDirectory, "content", "texts"), store: null, SdkLanguage.Russian);
        LocalizationModule.Install(_world, sdk);
        var switcher = new LanguageSwitcher(sdk);
        var label = Label("play", "Play");
        using var log = Log.Capture();

        Assert.False(switcher.ChangeLanguage((SdkLanguage)99));

        Assert.Equal(SdkLanguage.Russian, switcher.CurrentLanguage);
        Assert.Equal("Играть", label.Value);
        Assert.DoesNotContain(log.Entries, e => e.Message.StartsWith("Language Changed To", StringComparison.Ordinal));
    }

    private Text Label(string key, string defaultText)
    {
        var go = new GameObject(key, null, _world);
        // The text and its localizer are completed while inactive, so activation writes the label
        // with the key already set.
        go.SetActive(false);
        var text = go.AddComponent<Text>();
        go.AddComponent<UITextLocalizer>().LocalizedText = new LocalizedText(key, defaultText);
        go.SetActive(true);
        return text;
    }
}
