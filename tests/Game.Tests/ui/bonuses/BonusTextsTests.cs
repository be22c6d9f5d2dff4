using Halvrick.Localization;
using Halvrick.Meta.Bonuses;
using Halvrick.UI;
using Newtonsoft.Json.Linq;

namespace Game.Tests.UI.Bonuses;

/// <summary>
/// Every text the bonus buttons, the pop-up and the bonus definitions show has a string of its own in every
/// language the game ships, not the English one standing in.
/// </summary>
public sealed class BonusTextsTests
{
    private static string Content => Path.Combine(AppContext.BaseDirectory, "content");

    public static TheoryData<string> ShippedLanguages() =>
        [.. Directory.GetFiles(Path.Combine(Content, "texts"), "*.json").Select(f => Path.GetFileNameWithoutExtension(f)!).Order()];

    [Theory]
    [MemberData(nameof(ShippedLanguages))]
    public void Every_bonus_text_has_a_string_in_the_language(string language)
    {
        var texts = JObject.Parse(File.ReadAllText(Path.Combine(Content, "texts", language + ".json")));
        var definitions = JObject.Parse(File.ReadAllText(Path.Combine(Content, "vehicles", "bonuses", "Bonuses.json")));
        var keys = Enum.GetValues<BonusType>().Select(k => k.GetAttributeFromEnumValue<LocalizedTextAttribute>()!.LocalizedText.Key!)
            .Concat([BonusTexts.FreeKey, BonusTexts.NewBonusKey])
            .Concat(((JArray)definitions["Bonuses"]!).Select(b => (string)b["NameKey"]!));
        Assert.All(keys, key => Assert.False(string.IsNullOrWhiteSpace((string?)texts[key]), $"\"{key}\" has no string in {language}.json"));
    }
}
