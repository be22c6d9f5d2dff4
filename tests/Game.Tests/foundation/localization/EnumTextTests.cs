/*
 * Covers the path from an enumeration member to the text on a label: the member's
 * LocalizedTextAttribute gives a key and a default, and the localization SDK turns the key into a
 * string. The first tests read the attribute directly, and the later ones go through binder
 * components placed on objects in the test's world. A binder finds its strings through
 * LocalizationModule, which has to be installed for that world; without it the label shows the
 * default. Dispose drops the world after each test, as xUnit makes a new instance per case.
 */
using Engine.Core;
using Engine.UI;
using Halvrick.Localization;
using Publisher;

namespace Game.Tests.Foundation.Localization;

public sealed class EnumTextTests : IDisposable
{
    private readonly World _world = new();

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// The real text files are read from the test's output folder, so the shipped cases fail if a
    /// key is renamed in the content but not on the member.
    /// </summary>
    private static string ShippedTexts => Path.Combine(AppContext.BaseDirectory, "content", "texts");

    public static TheoryData<Enum, SdkLanguage, string> ShippedCases() => new()
    {
        { TestBonusKind.Undefined, SdkLanguage.English, "Unknown" },
        { TestBonusKind.RocketLauncher, SdkLanguage.English, "Rockets" },
        { TestBonusKind.Bomb, SdkLanguage.English, "Bomb" },
        { TestBonusKind.Scale, SdkLanguage.English, "Scale" },
        { TestBonusKind.Shield, SdkLanguage.English, "Shield" },
        { TestUpgradeKind.Mass, SdkLanguage.English, "Mass" },
        { TestUpgradeKind.Acceleration, SdkLanguage.English, "Acceleration" },
        { TestUpgradeKind.Handling, SdkLanguage.English, "Handling" },
        { TestBonusKind.RocketLauncher, SdkLanguage.German, "Raketen" },
        { TestUpgradeKind.Handling, SdkLanguage.German, "Lenkung" },
        { TestBonusKind.Undefined, SdkLanguage.German, "Unbekannt" },
    };

    [Theory]
    [MemberData(nameof(ShippedCases))]
    public void Every_enumeration_key_has_a_shipped_string(Enum member, SdkLanguage language, string expected)
    {
        var sdk = new LocalLocalization(ShippedTexts, store: null, language);
        var text = member.GetAttributeFromEnumValue<LocalizedTextAttribute>()!.LocalizedText;

        // The English expectations equal the defaults on the attributes, so a missing key could
        // still pass the text comparison. Asking the SDK for the key first rules that out, and the
        // key is shown if it fails.
        Assert.True(sdk.HasLocalizedMessage(text.Key!), text.Key);
        Assert.Equal(expected, text.GetLocalizedText(sdk));
    }

    /// <summary>
    /// With A = 1 and B = 2, the value 3 combines two members, 0 names none and 8 is not defined,
    /// so none of them leads to one field that could carry the attribute.
    /// </summary>
    [Theory]
    [InlineData((TestFlags)3)]
    [InlineData((TestFlags)0)]
    [InlineData((TestFlags)8)]
    public void A_value_naming_no_single_member_has_no_attribute(TestFlags value) =>
        Assert.Null(value.GetAttributeFromEnumValue<LocalizedTextAttribute>());

    [Fact]
    public void A_binder_shows_the_members_default_without_an_sdk_string_and_follows_the_language()
    {
        // No SDK is installed yet, so the text can come only from the attribute's default.
        var binder = Binder<TestBonusKind>(TestBonusKind.RocketLauncher);
        Assert.Equal("Rockets", binder.TextComponent!.Value);
        Assert.Equal("bonus_rocket_launcher", binder.LocalizationKey);
        Assert.Equal("Rockets", binder.DefaultText);

        // Only French strings are added, so Bomb still shows its default after the install and
        // turns to "Bombe" once French is chosen. Shield then shows that a new value is looked up
        // in the current language.
        var sdk = new FakeLocalizationSdk().Add(SdkLanguage.French, "bonus_bomb", "Bombe").Add(SdkLanguage.French, "bonus_shield", "Bouclier");
        LocalizationModule.Install(_world, sdk);
        binder.SetEnumValue(TestBonusKind.Bomb);
        Assert.Equal("Bomb", binder.TextComponent.Value);

        sdk.ChangeLanguage(SdkLanguage.French);
        Assert.Equal("Bombe", binder.TextComponent.Value);

        binder.SetEnumValue(TestBonusKind.Shield);
        Assert.Equal("Bouclier", binder.TextComponent.Value);
    }

    [Fact]
    public void A_member_without_a_text_is_logged_and_the_label_keeps_its_text()
    {
        // Starting from Mass gives the label a known text, which shows that the failed change to
        // Armor leaves it alone.
        var binder = Binder<TestUpgradeKind>(TestUpgradeKind.Mass, name: "UpgradeTitle");
        using var log = Log.Capture();

        binder.SetEnumValue(TestUpgradeKind.Armor);

        Assert.Equal("Mass", binder.TextComponent!.Value);
        // The label and the binder part ways here: the old text stays visible while the binder's
        // own text and key are cleared.
        Assert.Null(binder.LocalizedText);
        Assert.Null(binder.LocalizationKey);
        Assert.True(log.Contains(LogLevel.Error, "<b>[UpgradeTitle]</b> Enum value <b>Armor</b> doesn't have LocalizedTextAttribute!"));
    }

    [Fact]
    public void The_upgrade_kind_binder_shows_the_authored_kind_and_follows_a_change()
    {
        LocalizationModule.Install(_world, new LocalLocalization(ShippedTexts, store: null, SdkLanguage.German));
        var go = new GameObject("Upgrade", null, _world);
        // The object stays inactive until its kind is set, so the first text is written for Mass
        // and not for the field's initial value.
        go.SetActive(false);
        var label = go.AddComponent<Text>();
        var binder = go.AddComponent<VehicleUpgradeTypeEnumLocalizationToUITextBinder>();
        binder.EnumValue = Halvrick.Vehicles.VehicleUpgradeType.Mass;
        go.SetActive(true);
        Assert.Equal("veh_upgrade_mass", binder.LocalizationKey);

        binder.SetEnumValue(Halvrick.Vehicles.VehicleUpgradeType.Handling);
        Assert.Equal("Lenkung", label.Value);
    }

    [Theory]
    [InlineData(SdkLanguage.English, Halvrick.Meta.Bonuses.BonusType.Undefined, "Spin")]
    [InlineData(SdkLanguage.German, Halvrick.Meta.Bonuses.BonusType.Undefined, "Wirbel")]
    [InlineData(SdkLanguage.German, Halvrick.Meta.Bonuses.BonusType.Shield, "Schild")]
    public void A_bonus_without_a_kind_of_its_own_is_named_by_its_definition_and_one_with_a_kind_by_the_kind(
        SdkLanguage language, Halvrick.Meta.Bonuses.BonusType kind, string expected)
    {
        var sdk = new LocalLocalization(ShippedTexts, store: null, SdkLanguage.English);
        LocalizationModule.Install(_world, sdk);
        var go = new GameObject("Header", null, _world);
        var label = go.AddComponent<Text>();
        var binder = go.AddComponent<BonusEnumLocalizationToUITextBinder>();

        // The bonus is set in English and the language chosen afterwards, so the German rows also
        // check that the binder follows a change. With Undefined the passed key "bonus_spin" gives
        // "Wirbel"; with Shield that key is passed over for "bonus_shield", giving "Schild".
        binder.SetBonus(kind, "bonus_spin", "Spin");
        sdk.ChangeLanguage(language);

        Assert.Equal(expected, label.Value);
        Assert.Equal(kind == Halvrick.Meta.Bonuses.BonusType.Undefined ? "bonus_spin" : "bonus_shield", binder.LocalizationKey);
    }

    private EnumLocalizationToUITextBinder<TEnum> Binder<TEnum>(TEnum value, string name = "Label")
        where TEnum : struct, Enum
    {
        var go = new GameObject(name, null, _world);
        // Components are added and the value assigned while the object is inactive; activating it
        // last lets the binder start with its label and value in place.
        go.SetActive(false);
        go.AddComponent<Text>();
        var binder = go.AddComponent<EnumLocalizationToUITextBinder<TEnum>>();
        binder.EnumValue = value;
        go.SetActive(true);
        return binder;
    }
}
