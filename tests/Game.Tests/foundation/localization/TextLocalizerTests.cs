/*
 * Tests UITextLocalizer components against a LocalizationModule over the fake SDK. Enabling a
 * localizer writes its text to the label on the same object and puts it in the module's active
 * list; a language change then refreshes the listed ones. Disabled localizers leave the list and
 * catch up when enabled again. The constructor installs the module before any label is made, so
 * the labels in the test's world find their strings at once, except in the test that uses a second
 * world.
 */
using Engine.Core;
using Engine.UI;
using Halvrick.Localization;
using Publisher;

namespace Game.Tests.Foundation.Localization;

public sealed class TextLocalizerTests : IDisposable
{
    private readonly World _world = new();
    private readonly FakeLocalizationSdk _sdk = new FakeLocalizationSdk()
        .Add(SdkLanguage.English, "play", "Play")
        .Add(SdkLanguage.German, "play", "Spielen")
        .Add(SdkLanguage.English, "next", "Next")
        .Add(SdkLanguage.German, "next", "Weiter");

    private readonly LocalizationModule _texts;

    public TextLocalizerTests() => _texts = LocalizationModule.Install(_world, _sdk);

    public void Dispose() => _world.Dispose();

    [Fact]
    public void A_localizer_writes_its_text_into_its_objects_label_when_enabled_and_tells_it()
    {
        var updates = 0;
        // The default "Play!" differs from the SDK's "Play", so the label shows which of the two
        // was used.
        var localizer = Localizer("play", "Play!", active: false, onUpdate: () => updates++);
        var label = localizer.GetComponent<Text>()!;
        label.Value = "authored";

        localizer.GameObject.SetActive(true);

        Assert.Same(label, localizer.TextComponent);
        Assert.Equal("Play", label.Value);
        // Building the object while inactive raises no update, so activation accounts for the
        // single one counted.
        Assert.Equal(1, updates);
        Assert.Equal("play", localizer.LocalizationKey);
        Assert.Equal("Play!", localizer.DefaultText);
    }

    [Fact]
    public void A_language_change_relocalizes_enabled_labels_at_once_and_disabled_ones_at_their_next_enable()
    {
        var shown = Localizer("play", "Play");
        var hidden = Localizer("next", "Next");
        // Disabling keeps the text already written, which is why this label still reads "Next"
        // after the switch to German.
        hidden.Enabled = false;

        _sdk.ChangeLanguage(SdkLanguage.German);

        Assert.Equal("Spielen", Label(shown));
        Assert.Equal("Next", Label(hidden));

        hidden.Enabled = true;
        Assert.Equal("Weiter", Label(hidden));
    }

    [Fact]
    public void Only_enabled_localizers_are_listed_in_the_order_they_were_enabled()
    {
        var first = Localizer("play", "Play");
        var second = Localizer("next", "Next");
        var third = Localizer("play", "Play");
        Assert.Equal<ITextComponentLocalizer>([first, second, third], _texts.ActiveLocalizers);
        Assert.Same(_texts.ActiveLocalizers, TextComponentLocalizerBase.ActiveLocalizers);

        // Three ways out of the list are tried: disabling the component, deactivating its object
        // and destroying the object. The world steps once before the list is read.
        first.Enabled = false;
        second.GameObject.SetActive(false);
        GameObject.Destroy(third.GameObject);
        _world.Step(0.016f);
        Assert.Empty(_texts.ActiveLocalizers);

        // They come back in reverse, and the list follows the new order: a localizer joins at the
        // end and does not regain its former place.
        second.GameObject.SetActive(true);
        first.Enabled = true;
        Assert.Equal<ITextComponentLocalizer>([second, first], _texts.ActiveLocalizers);
    }

    [Fact]
    public void A_failing_refresh_is_logged_and_the_other_labels_still_change_language()
    {
        var failing = Localizer("play", "Play");
        // The listener is attached after the first write, so it throws only on the language
        // change. The failing label still reads "Spielen" because its text is written before the
        // event is raised.
        failing.TextUpdated += () => throw new InvalidOperationException("listener broke");
        var other = Localizer("next", "Next");
        using var log = Log.Capture();

        _sdk.ChangeLanguage(SdkLanguage.German);

        Assert.Equal("Spielen", Label(failing));
        // This label was enabled after the failing one, so its new text shows that the refresh
        // went on past the exception.
        Assert.Equal("Weiter", Label(other));
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Exception && e.Exception is InvalidOperationException);
    }

    [Fact]
    public void Labels_enabled_before_the_strings_arrive_show_defaults_and_follow_once_they_do()
    {
        // The constructor installed the module in the other world, so this one has no strings yet.
        // German is chosen before the install, which makes "Spielen" distinct from the default
        // shown until then.
        using var world = new World();
        var localizer = Localizer("play", "Play (default)", world: world);
        Assert.Equal("Play (default)", Label(localizer));

        _sdk.ChangeLanguage(SdkLanguage.German);
        LocalizationModule.Install(world, _sdk);

        Assert.Equal("Spielen", Label(localizer));
    }

    [Fact]
    public void ForceUpdateAll_rewrites_labels_changed_by_hand()
    {
        var localizer = Localizer("play", "Play");
        localizer.TextComponent!.Value = "scribbled";

        // The language has not changed, so no event would restore the scribbled text; the call
        // rewrites it from the key.
        TextComponentLocalizerBase.ForceUpdateAll();

        Assert.Equal("Play", Label(localizer));
    }

    private static string Label(UITextLocalizer localizer) => localizer.TextComponent!.Value;

    /// <summary>
    /// Text and listener are set while the object is inactive, so the first write on activation
    /// uses the right key and is seen by the listener. With active false the caller decides when
    /// that happens.
    /// </summary>
    private UITextLocalizer Localizer(string key, string defaultText, bool active = true, Action? onUpdate = null, World? world = null)
    {
        var go = new GameObject(key, null, world ?? _world);
        go.SetActive(false);
        go.AddComponent<Text>();
        var localizer = go.AddComponent<UITextLocalizer>();
        localizer.LocalizedText = new LocalizedText(key, defaultText);
        if (onUpdate is not null)
        {
            localizer.TextUpdated += onUpdate;
        }

        go.SetActive(active);
        return localizer;
    }
}
