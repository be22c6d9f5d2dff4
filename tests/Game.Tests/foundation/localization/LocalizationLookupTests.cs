/*
 * Pins down how a key and a default become a finished string, mostly without any label or world. A
 * lookup asks the SDK for the key, falls back to the default when there is no SDK, no key or no
 * entry, fills the "{1}" parameter and then wraps numbered placeholders in colour tags. The fake
 * SDK is a field, and xUnit creates the class anew for each case, so strings added and keys
 * recorded in one test do not reach another. Further tests cover keys derived from text,
 * conversion to a string and reading from JSON.
 */
using Engine.Content;
using Engine.Core;
using Halvrick.Localization;
using Newtonsoft.Json.Linq;
using Publisher;

namespace Game.Tests.Foundation.Localization;

public sealed class LocalizationLookupTests
{
    /// <summary>
    /// No test here switches the language, so these strings are found only because the fake starts
    /// in English.
    /// </summary>
    private readonly FakeLocalizationSdk _sdk = new FakeLocalizationSdk()
        .Add(SdkLanguage.English, "get_coins", "Collect {1} coins")
        .Add(SdkLanguage.English, "level_label", "Level {0} of {1}");

    /// <summary>
    /// An empty parameter counts as none, so "{1}" stays visible. Only "{1}" is filled: "x"
    /// replaces both of its occurrences and leaves "{0}" for later formatting.
    /// </summary>
    public static TheoryData<string, string, string?, string> LocalizeCases() => new()
    {
        // Keys the SDK lacks fall back to the default, which fills the SDK's first placeholder.
        { "unknown_key", "Get {1} coins", "5", "Get 5 coins" },
        { "unknown_key", "Get {1} coins", "", "Get {1} coins" },
        { "unknown_key", "Get {1} coins", null, "Get {1} coins" },
        { "unknown_key", "{0} and {1} and {1}", "x", "{0} and x and x" },

        // A key the SDK knows gives the SDK's string, its parameter filled by the SDK.
        { "get_coins", "Get {1} coins", "5", "Collect 5 coins" },
        { "get_coins", "Get {1} coins", null, "Collect {1} coins" },
    };

    [Theory]
    [MemberData(nameof(LocalizeCases))]
    public void Localize_prefers_the_sdk_string_and_falls_back_to_the_default(string key, string defaultText, string? param1, string expected) =>
        Assert.Equal(expected, Localizator.Localize(_sdk, key, defaultText, param1));

    [Fact]
    public void An_empty_key_never_reaches_the_sdk_and_no_sdk_means_defaults()
    {
        Assert.Equal("Play", Localizator.Localize(_sdk, string.Empty, "Play", null));
        Assert.Equal("Play", new LocalizedText(string.Empty, "Play").GetLocalizedText(_sdk));
        Assert.Equal("Play", new LocalizedText(null, "Play").GetLocalizedText(_sdk));
        // This check comes before the calls with a null SDK and covers the three above it: an
        // empty or null key is settled without a single query.
        Assert.Empty(_sdk.AskedKeys);

        Assert.Equal("Get 3 coins", Localizator.Localize(null, "get_coins", "Get {1} coins", "3"));
        // With neither an SDK nor a default the result is an empty string, not null and not the
        // key.
        Assert.Equal(string.Empty, Localizator.Localize(null, "get_coins", null, null));
    }

    /// <summary>
    /// Outer white space is cut, the rest is lowered, and each inner space becomes its own
    /// underscore, so two spaces give two. Tabs inside are dropped, not replaced. In "Über-Straße,
    /// 50%" the "Ü", "-", "ß", "," and "%" vanish, leaving "berstrae_50", while "@" is kept.
    /// </summary>
    [Theory]
    [InlineData("Hello World 2!", "hello_world_2")]
    [InlineData("  Bonus Bomb!  ", "bonus_bomb")]
    [InlineData("a  b", "a__b")]
    [InlineData("\tTab\tinside\n", "tabinside")]
    [InlineData("Über-Straße, 50%", "berstrae_50")]
    [InlineData("mail@HOME", "mail@home")]
    [InlineData("   ", "")]
    [InlineData("", "")]
    [InlineData(null, "")]
    public void TextToLocalizationKey_keeps_digits_letters_and_spaces_as_underscores(string? text, string expected) =>
        Assert.Equal(expected, Localizator.TextToLocalizationKey(text));

    [Fact]
    public void A_text_made_from_its_default_alone_is_looked_up_under_the_derived_key()
    {
        // The SDK text differs from the default, so "Big bomb" proves that the derived key was
        // used for the lookup.
        _sdk.Add(SdkLanguage.English, "bonus_bomb", "Big bomb");
        var text = new LocalizedText(" Bonus Bomb! ");

        Assert.Equal("bonus_bomb", text.Key);
        Assert.Equal(" Bonus Bomb! ", text.DefaultText);
        Assert.Equal("Big bomb", text.GetLocalizedText(_sdk));
    }

    /// <summary>
    /// The tag at position n wraps each "{n}", and an empty tag is skipped without looking for its
    /// placeholder. For "A {0}" with red and blue, "{0}" is wrapped, "{1}" is not found, and index
    /// 1 is logged. The last value is that logged index, or null when no error is expected.
    /// </summary>
    public static TheoryData<string[]?, string, string, int?> ColorTagCases() => new()
    {
        { null, "A {0} B", "A {0} B", null },
        { ["red", "", "#00FF00"], "A {0} B {2}", "A <color=red>{0}</color> B <color=#00FF00>{2}</color>", null },
        { ["yellow"], "{0} and {0}", "<color=yellow>{0}</color> and <color=yellow>{0}</color>", null },
        { ["red", "blue"], "A {0}", "A <color=red>{0}</color>", 1 },

        // The first missing placeholder stops the colouring: {2} stays plain although its tag is there.
        { ["", "blue", "green"], "A {0} {2}", "A {0} {2}", 1 },
        { ["red"], "No placeholder", "No placeholder", 0 },
    };

    [Theory]
    [MemberData(nameof(ColorTagCases))]
    public void Colour_tags_wrap_their_placeholders_and_a_missing_one_is_logged(string[]? tags, string defaultText, string expected, int? missingIndex)
    {
        using var log = Log.Capture();
        // The fake has no "absent_key", so the colouring works on the default text given by the
        // case.
        var text = new LocalizedText("absent_key", defaultText) { ColorTags = tags };

        Assert.Equal(expected, text.GetLocalizedText(_sdk));
        var errors = log.Entries.Where(e => e.Level == LogLevel.Error).Select(e => e.Message).ToList();
        if (missingIndex is { } index)
        {
            // The whole list is compared, so a second error for a later missing placeholder would
            // fail the test.
            Assert.Equal([$"Can't find format key by index <b>{index}</b> to use color tag"], errors);
        }
        else
        {
            Assert.Empty(errors);
        }
    }

    [Fact]
    public void Colour_tags_apply_to_the_translated_string_and_the_placeholders_stay_for_formatting()
    {
        // The default holds only "{0}" while the SDK string also has "{1}", so the second tag
        // finds its place only if colouring happens after the lookup.
        var text = new LocalizedText("level_label", "Level {0}") { ColorTags = ["#FFCC00", "white"] };

        var localized = text.GetLocalizedText(_sdk);

        Assert.Equal("Level <color=#FFCC00>{0}</color> of <color=white>{1}</color>", localized);
        // The tags surround the placeholders without consuming them, so string.Format can still
        // insert 3 and 10.
        Assert.Equal("Level <color=#FFCC00>3</color> of <color=white>10</color>", string.Format(localized, 3, 10));
    }

    [Fact]
    public void A_text_converts_to_its_localized_string()
    {
        var world = new World();
        try
        {
            // The conversion to string takes no SDK argument, so it depends on the module
            // installed here.
            LocalizationModule.Install(world, _sdk);
            var text = new LocalizedText("get_coins", "Get {1} coins");
            string converted = text;

            Assert.Equal("Collect {1} coins", converted);
            Assert.Equal(converted, text.ToString());
            // The operator accepts null and gives an empty string, so an unset text can be
            // assigned to a string.
            Assert.Equal(string.Empty, (string)(LocalizedText?)null);
        }
        finally
        {
            world.Dispose();
        }
    }

    [Fact]
    public void An_authored_text_reads_from_content_json()
    {
        var json = JObject.Parse("""{ "localizationKey": "get_coins", "defaultText": "Get {0} coins", "colorTags": ["yellow"] }""");

        // The JSON names differ from the property names, "localizationKey" filling Key, so this
        // also checks the mapping that content files rely on.
        var text = json.ToObject<LocalizedText>(ContentJson.CreateSerializer())!;

        Assert.Equal("get_coins", text.Key);
        Assert.Equal("Get {0} coins", text.DefaultText);
        Assert.Equal(["yellow"], text.ColorTags!);
        Assert.Equal("Get <color=yellow>{0}</color> coins", text.GetLocalizedText(null));
    }
}
