/*
 * Pins down how `LocalLocalization` picks a text and a language, and how `TextTable` reads the
 * JSON tables behind it. Some tests read the shipped tables, so they check the content as well as
 * the code; others write small tables to a `TempFolder`, where a single fallback step can be
 * isolated. Tests about logging start `Log.Capture` before the load they examine, and a language
 * choice passes between instances through a shared `InMemoryPreferenceStore`.
 */
using Engine.Core;
using Engine.Storage;
using Newtonsoft.Json.Linq;

namespace Publisher.Tests.Texts;

public sealed class TextsTests
{
    private static readonly string ShippedTexts = Path.Combine(SdkFixture.ShippedContent, "texts");

    [Theory]
    [InlineData("bonus_unknown", "Unknown")]
    [InlineData("bonus_rocket_launcher", "Rockets")]
    [InlineData("bonus_bomb", "Bomb")]
    [InlineData("bonus_scale", "Scale")]
    [InlineData("bonus_shield", "Shield")]
    [InlineData("veh_upgrade_mass", "Mass")]
    [InlineData("veh_upgrade_acceleration", "Acceleration")]
    [InlineData("veh_upgrade_handling", "Handling")]
    [InlineData("free", "free")]
    public void Shipped_English_names_the_game_texts(string key, string english)
    {
        var texts = new LocalLocalization(ShippedTexts, language: SdkLanguage.English);

        Assert.True(texts.HasLocalizedMessage(key));
        Assert.Equal(english, texts.GetLocalizedString(key));
    }

    [Fact]
    public void Every_shipped_table_is_well_formed_and_uses_only_English_keys()
    {
        using var log = Log.Capture();
        var english = TextTable.Load(LocalLocalization.TablePath(ShippedTexts, SdkLanguage.English), required: true);

        foreach (var file in Directory.GetFiles(ShippedTexts, "*.json"))
        {
            Assert.True(SdkLanguages.TryParseCode(Path.GetFileNameWithoutExtension(file), out _), $"{file} is named by no language code");
            var table = TextTable.Load(file, required: true);
            Assert.NotEmpty(table);
            // The check runs one way: a table may lack English keys, since lookup falls back to
            // English, but a key absent from English fails.
            Assert.All(table.Keys, key => Assert.True(english.ContainsKey(key), $"{Path.GetFileName(file)}: \"{key}\" is not in en.json"));
        }

        Assert.False(log.Any(LogLevel.Warning));
    }

    [Fact]
    public void Lookup_falls_back_from_the_language_to_English_to_the_default()
    {
        using var folder = new TempFolder();
        folder.Write("texts/en.json", """{ "bomb": "Bomb", "coins": "Get {1} coins", "shield": "Shield", "only_en": "English only" }""");
        folder.Write("texts/de.json", """{ "bomb": "Bombe", "coins": "{1} Münzen holen", "shield": "" }""");
        var texts = new LocalLocalization(folder.File("texts"), language: SdkLanguage.German);

        Assert.Equal("Bombe", texts.Localize("bomb", "Default"));
        Assert.Equal("English only", texts.Localize("only_en", "Default"));
        Assert.Equal("Shield", texts.Localize("shield", "Default"));
        // Placeholders count from one: without arguments `{1}` stays in the text, and with "5" as
        // the first argument it becomes "Default 5".
        Assert.Equal("Default {1}", texts.Localize("nowhere", "Default {1}"));
        Assert.Equal("Default 5", texts.Localize("nowhere", "Default {1}", "5"));
        Assert.Equal("5 Münzen holen", texts.GetLocalizedString("coins", "5"));
        Assert.Equal("nowhere", texts.GetLocalizedString("nowhere"));
        Assert.False(texts.HasLocalizedMessage("nowhere"));
        Assert.False(texts.HasLocalizedMessage(""));
        // A text found only in the English table still counts as present for German.
        Assert.True(texts.HasLocalizedMessage("only_en"));

        // The folder holds no Japanese table, so the lookup goes straight to English.
        var japanese = new LocalLocalization(folder.File("texts"), language: SdkLanguage.Japanese);
        Assert.Equal("Bomb", japanese.Localize("bomb", "Default"));
    }

    [Fact]
    public void A_language_change_is_announced_once_and_kept_for_the_next_run()
    {
        var store = new InMemoryPreferenceStore();
        var texts = new LocalLocalization(ShippedTexts, store, SdkLanguage.English);
        var changes = new List<SdkLanguage>();
        texts.LanguageChanged += changes.Add;

        texts.ChangeLanguage(SdkLanguage.French);
        texts.ChangeLanguage(SdkLanguage.French);
        // Neither the repeated French nor the number 99 raises the event, and French stays
        // current, as the checks below show.
        texts.ChangeLanguage((SdkLanguage)99);

        Assert.Equal([SdkLanguage.French], changes);
        Assert.Equal("Bouclier", texts.GetLocalizedString("bonus_shield"));
        // The explicit English argument decides over the French in the store and leaves the store
        // alone, so the next instance, given no language, still starts in French.
        Assert.Equal("Handling", new LocalLocalization(ShippedTexts, store, SdkLanguage.English).GetLocalizedString("veh_upgrade_handling"));
        Assert.Equal(SdkLanguage.French, new LocalLocalization(ShippedTexts, store).CurrentLanguage);
    }

    [Fact]
    public void An_unknown_stored_language_is_logged_and_replaced_by_the_system_language()
    {
        var store = new InMemoryPreferenceStore();
        store.SetString(PreferenceKeys.Language, "tlh");
        using var log = Log.Capture();

        var texts = new LocalLocalization(ShippedTexts, store);

        Assert.True(log.Contains(LogLevel.Warning, "tlh"));
        // The system language depends on the machine running the test, so only membership in the
        // known languages can be asserted.
        Assert.Contains(texts.CurrentLanguage, SdkLanguages.All);
    }

    [Theory]
    [InlineData("de", "{ \"bonus_bomb\": \"Bombe\", ")]
    [InlineData("de", "[\"Bombe\"]")]
    [InlineData("en", "{ \"bonus_bomb\": ")]
    public void A_malformed_table_is_logged_with_its_path_and_the_next_text_in_line_applies(string code, string broken)
    {
        using var folder = new TempFolder();
        folder.Write("texts/en.json", """{ "bonus_bomb": "Bomb" }""");
        folder.Write("texts/de.json", """{ "bonus_bomb": "Bombe" }""");
        // Overwrites one of the two good tables just written; the returned path is what the log
        // entry must mention.
        var brokenPath = folder.Write($"texts/{code}.json", broken);
        using var log = Log.Capture();

        var texts = new LocalLocalization(folder.File("texts"), language: SdkLanguage.German);

        Assert.True(log.Contains(LogLevel.Error, brokenPath));
        // With German broken the English "Bomb" applies; with English broken the German "Bombe" is
        // still found, so one bad table does not take the other down.
        Assert.Equal(code == "de" ? "Bomb" : "Bombe", texts.Localize("bonus_bomb", "default"));
        Assert.Equal("default", texts.Localize("bonus_shield", "default"));
    }

    [Fact]
    public void Entries_that_are_not_texts_are_skipped_with_a_warning()
    {
        using var folder = new TempFolder();
        var path = folder.Write("en.json", """{ "bonus_bomb": "Bomb", "count": 3, "nested": { "a": "b" } }""");
        using var log = Log.Capture();

        var table = TextTable.Load(path, required: true);

        Assert.Equal(["bonus_bomb"], table.Keys);
        // One warning for the number `count` and one for the object `nested`; the text beside them
        // still loads.
        Assert.Equal(2, log.Entries.Count(e => e.Level == LogLevel.Warning));
        Assert.Equal("Bomb", (string)JObject.Parse(File.ReadAllText(path))["bonus_bomb"]!);
    }
}
