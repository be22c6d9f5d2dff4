/*
 * Checks that the debug choosers show readable, translated entries while a choice still works by
 * position. The first test feeds code names straight to DebugChooserNames.Readable. The second
 * boots a headless game, switches it from English to German through the language chooser itself,
 * and compares the entries of the other choosers before and after. Options and the arrays behind
 * them must keep the same order, because an index found in one is used in the other.
 */
using Autofac;
using Game.Testing;
using Halvrick.Localization;
using Halvrick.Meta.DebugMenu;
using Halvrick.Vehicles;
using Publisher;

namespace Game.Tests.UI.Debug;

/// <summary>The debug menu's choosers list what a player reads, not the code's names, and keep the choice by position.</summary>
public sealed class DebugChooserNamesTests
{
    /// <summary>
    /// A capital starts a new word, written small unless it stands alone at the end (X) or belongs
    /// to a run (AI). Underscores turn into spaces and the letters around them keep their case.
    /// </summary>
    [Theory]
    [InlineData("EndSlowMoDuration", "End slow mo duration")]
    [InlineData("AirControlForceX", "Air control force X")]
    [InlineData("RocketLauncher", "Rocket launcher")]
    [InlineData("OpponentsAI", "Opponents AI")]
    [InlineData("soft_pack_large", "soft pack large")]
    [InlineData("Speed", "Speed")]
    [InlineData("", "")]
    public void A_code_name_reads_as_words(string codeName, string words) => Assert.Equal(words, DebugChooserNames.Readable(codeName));

    [Fact]
    public void The_choosers_list_languages_by_their_own_names_and_bonuses_and_kinds_by_their_texts_in_the_language_shown()
    {
        using var game = HeadlessGame.Boot(new HeadlessGameOptions { Debug = true });
        game.OpenDebugPage("Setters");
        var languages = game.DebugControl<DebugLanguageSelector>().LanguageSelector!;
        Assert.Equal(["English", "Русский", "Deutsch", "Français", "Español", "Italiano", "Português"], languages.Options.Take(7).Select(o => o.Text));

        var bonuses = game.DebugControl<DebugBoosterSetter>();
        var kinds = game.DebugControl<DebugTierSetter>().KindChooser!;
        var flying = game.DebugControl<DebugFlyingCheatsSetter>().ModeChooser!;
        var ids = game.Container.Resolve<PlayerBonusesData>().Bonuses.Select(b => b.Id).ToArray();
        Assert.Contains("RocketLauncher", ids);
        Assert.Contains("Rockets", bonuses.BonusChooser!.Options.Select(o => o.Text));
        Assert.Contains("Acceleration", kinds.Options.Select(o => o.Text));

        // The position is looked up in the selector's own array; the step then lets the other
        // choosers take the new language.
        languages.Value = Array.IndexOf(game.DebugControl<DebugLanguageSelector>().LanguageSelectorOptions, SdkLanguage.German);
        game.Step();
        Assert.Equal("Deutsch", languages.Options[languages.Value].Text);
        Assert.Contains("Raketen", bonuses.BonusChooser.Options.Select(o => o.Text));
        Assert.Contains("Beschleunigung", kinds.Options.Select(o => o.Text));
        Assert.Equal("Geschwindigkeit", kinds.Options[Array.IndexOf(DebugTierSetter.Kinds, VehicleUpgradeType.Speed)].Text);
        // Only names of several words are forbidden, those with a small letter and a capital after
        // the first. A single word such as Speed is left out, since a proper text may read just
        // the same.
        var codeNames = Enum.GetNames<BonusTypeNames>().Concat(Enum.GetNames<DebugFlyingCheatsSetter.Mode>()).Concat(Enum.GetNames<VehicleUpgradeType>().Where(n => n.Any(char.IsLower) && n.Skip(1).Any(char.IsUpper)));
        Assert.All(bonuses.BonusChooser.Options.Concat(kinds.Options).Concat(flying.Options), o => Assert.DoesNotContain(o.Text, codeNames));

        // The entries are names now; picking one still chooses the bonus at its place.
        var rockets = Array.IndexOf(ids, "RocketLauncher");
        // The index comes from the list of ids taken before the language changed, so this also
        // shows that translating did not reorder the entries.
        bonuses.BonusChooser.Value = rockets;
        Assert.Equal("RocketLauncher", bonuses.BonusId);
        Assert.Equal(rockets, bonuses.BonusChooser.Value);
    }

    /// <summary>The bonus kinds' code names of more than one word.</summary>
    private enum BonusTypeNames
    {
        RocketLauncher,
    }
}
