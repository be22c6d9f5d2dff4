/*
 * Checks restrictions against the player's state, first kind by kind and then as lists. The table
 * in Kinds pairs a definition with a Player, and the theory copies that Player into a MetaRig
 * before asking the rig's processor. The other tests build a RestrictionsProcessor themselves from
 * chosen processors, with a counting one to see whether it was reached. A processor must be
 * initialized before it is asked, since that step registers the kinds.
 */
using Halvrick.Meta.Bonuses;
using Halvrick.Meta.Restrictions;

namespace Game.Tests.Meta.Restrictions;

public sealed class RestrictionsTests
{
    /// <summary>The player's state a case sets up before it asks.</summary>
    public sealed record Player(int Finished = 0, int Tries = 0, bool Premium = false, bool OwnsRammer = false, string Boosters = "{\"Mode\":0}", int OnLevel = 0, int ShopAfter = 0);

    /// <summary>
    /// Tries matter only when the finished count equals LevelsCount: with 3 levels and 2 tries
    /// required, 2 finished fails despite 5 tries, 3 finished needs the 2 tries, and 4 finished
    /// passes with none. Invert flips the answer, even for an empty vehicle id. A bonus kind
    /// without an entry passes in modes 1 and 2 but not in mode 0, where Shield opens at 3 finished
    /// levels. The on-level gate is open only at the value 1, so 2 counts as off.
    /// </summary>
    public static TheoryData<string, IRestrictionDef, Player, bool> Kinds => new()
    {
        { "finished 2 of 3", new FinishedLevelsRestriction { LevelsCount = 3, LevelTries = 2 }, new(Finished: 2, Tries: 5), false },
        { "finished 3, 1 try of 2", new FinishedLevelsRestriction { LevelsCount = 3, LevelTries = 2 }, new(Finished: 3, Tries: 1), false },
        { "finished 3, 2 tries of 2", new FinishedLevelsRestriction { LevelsCount = 3, LevelTries = 2 }, new(Finished: 3, Tries: 2), true },
        { "finished 4, no tries", new FinishedLevelsRestriction { LevelsCount = 3, LevelTries = 2 }, new(Finished: 4), true },
        { "both fields 0", new FinishedLevelsRestriction(), new(), true },
        { "owns the vehicle", new HasVehicleRestriction { VehicleId = "Rammer" }, new(OwnsRammer: true), true },
        { "lacks the vehicle", new HasVehicleRestriction { VehicleId = "Rammer" }, new(), false },
        { "lacks the vehicle, inverted", new HasVehicleRestriction { VehicleId = "Rammer", Invert = true }, new(), true },
        { "empty vehicle id", new HasVehicleRestriction(), new(), false },
        { "empty vehicle id, inverted", new HasVehicleRestriction { Invert = true }, new(), true },
        { "no ads, premium", new HasNoAdsRestriction(), new(Premium: true), true },
        { "no ads, sees ads", new HasNoAdsRestriction(), new(), false },
        { "inverted no ads, premium", new HasNoAdsRestriction { Invert = true }, new(Premium: true), false },
        { "inverted no ads, sees ads", new HasNoAdsRestriction { Invert = true }, new(), true },
        { "shop after 5, 4 finished", new ShopAvailabilityRestriction(), new(Finished: 4, ShopAfter: 5), false },
        { "shop after 5, 5 finished", new ShopAvailabilityRestriction(), new(Finished: 5, ShopAfter: 5), true },
        { "bonus kind without entry, manual mode", new BonusAvailableRestriction { Type = BonusType.Scale }, new(Boosters: "{\"Mode\":1}"), true },
        { "bonus kind without entry, auto mode", new BonusAvailableRestriction { Type = BonusType.Scale }, new(Boosters: "{\"Mode\":2}"), true },
        { "bonus kind without entry, old mode", new BonusAvailableRestriction { Type = BonusType.Scale }, new(), false },
        { "closed bonus, old mode", new BonusAvailableRestriction { Type = BonusType.Shield }, new(Finished: 2), false },
        { "open bonus, old mode", new BonusAvailableRestriction { Type = BonusType.Shield }, new(Finished: 3), true },
        { "on-level gate switched on", new ShowOnLevelInterstitialsRestriction { RequiredLevelIndex = 2 }, new(Finished: 2, OnLevel: 1), true },
        { "on-level gate before its level", new ShowOnLevelInterstitialsRestriction { RequiredLevelIndex = 2 }, new(Finished: 1, OnLevel: 1), false },
        { "on-level gate off", new ShowOnLevelInterstitialsRestriction(), new(OnLevel: 0), false },
        { "on-level gate at 2", new ShowOnLevelInterstitialsRestriction(), new(OnLevel: 2), false },
        { "on-level gate, premium", new ShowOnLevelInterstitialsRestriction(), new(OnLevel: 1, Premium: true), false },
    };

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Each_kind_of_restriction_reads_the_live_game_state_when_asked(string name, IRestrictionDef restriction, Player player, bool passes)
    {
        using var rig = new MetaRig();
        rig.FinishLevels(player.Finished);
        // The rig's bonuses keep their own count of finished levels, so it must be set along with
        // the progress.
        rig.Bonuses.FinishedLevels = player.Finished;
        for (var i = 0; i < player.Tries; i++)
        {
            rig.Progress.IncreaseTriesCount();
        }

        if (player.Premium)
        {
            rig.NoAds.IsNoAdsEnabled = true;
        }

        if (player.OwnsRammer)
        {
            rig.Vehicles.SetVehicleOwned("Rammer", true, Publisher.ItemSourceType.Free);
        }

        // Has to be set before the first question, because booster settings stay as they are once
        // parsed.
        rig.Remote["boosters_config"] = player.Boosters;
        rig.Remote["on_level_interstitials"] = player.OnLevel.ToString(System.Globalization.CultureInfo.InvariantCulture);
        rig.Remote["show_shop_button_after_level"] = player.ShopAfter.ToString(System.Globalization.CultureInfo.InvariantCulture);

        // Compares inside Assert.True because that overload takes a message, so a failure names
        // the case.
        Assert.True(passes == rig.Restrictions.IsPasses(restriction), name);
        // A list of one must give the same answer as the definition alone.
        Assert.True(passes == rig.Restrictions.IsPasses([restriction]), name + " (as a list)");
    }

    [Fact]
    public void A_list_passes_when_missing_or_empty_or_when_every_element_passes_and_stops_at_the_first_that_fails()
    {
        using var rig = new MetaRig();
        var asked = new CountingProcessor();
        // Only finished levels and owned vehicles have a processor here, which leaves the no-ads
        // kind unhandled on purpose.
        var restrictions = new RestrictionsProcessor([new FinishedLevelsRestrictionProcessor(rig.Levels, rig.Progress), asked]);
        restrictions.Initialize();

        // The cast picks the list overload, as a bare null would not say which one is meant.
        Assert.True(restrictions.IsPasses((IReadOnlyList<IRestrictionDef?>?)null));
        Assert.True(restrictions.IsPasses([]));
        // A null element is passed over and does not fail the list.
        Assert.True(restrictions.IsPasses([null, new FinishedLevelsRestriction()]));
        // The fresh rig has no finished level, so the first element fails and the vehicle
        // processor must not be asked.
        Assert.False(restrictions.IsPasses([new FinishedLevelsRestriction { LevelsCount = 1 }, new HasVehicleRestriction()]));
        Assert.Equal(0, asked.Asked);

        // A kind no processor handles fails, and with it the list.
        Assert.False(restrictions.IsPasses([new HasNoAdsRestriction()]));
        Assert.True(restrictions.IsPasses([new HasVehicleRestriction()]));
        Assert.Equal(1, asked.Asked);
    }

    [Fact]
    public void Two_processors_for_one_kind_are_a_wiring_error_and_a_processor_asked_with_a_foreign_definition_answers_false()
    {
        using var rig = new MetaRig();
        // Building with two processors for one kind is accepted. The clash only shows when
        // Initialize registers them.
        var twice = new RestrictionsProcessor([new CountingProcessor(), new CountingProcessor()]);

        Assert.Throws<ArgumentException>(twice.Initialize);
        // A foreign definition gives a plain false, which its Invert flag does not turn into true.
        Assert.False(new HasNoAdsRestrictionProcessor(rig.NoAds).IsPasses(new HasVehicleRestriction { Invert = true }));
        // The shop processor decides from finished levels and the remote value alone, so it can
        // answer without a definition.
        Assert.True(new ShopAvailabilityRestrictionProcessor(rig.Levels, rig.RemoteProvider).IsPasses(null));
    }

    /// <summary>
    /// Claims the vehicle kind and passes whatever it is given, so Asked shows exactly how often
    /// the list got that far.
    /// </summary>
    private sealed class CountingProcessor : IRestrictionProcessor
    {
        public int Asked { get; private set; }

        public Type RestrictionType => typeof(HasVehicleRestriction);

        public bool IsPasses(IRestrictionDef? restriction)
        {
            Asked++;
            return true;
        }
    }
}
