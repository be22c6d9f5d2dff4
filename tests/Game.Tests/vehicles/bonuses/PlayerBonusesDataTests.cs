/*
 * Covers the owned bonuses and how they persist. The storage tests seed or read the raw JSON under
 * Key, or build one rig after another over the same InMemoryPreferenceStore, where only what
 * SaveData wrote carries over. The remaining tests check the rules for amounts, look-ups and
 * availability in memory, and the last one loads the shipped definitions.
 */
using Engine.Storage;
using Halvrick.Meta.Bonuses;
using Halvrick.PlayerDataSystem;
using Halvrick.Vehicles;

namespace Game.Tests.Vehicles.Bonuses;

public sealed class PlayerBonusesDataTests
{
    /// <summary>
    /// Has to equal the key under which the stock is stored; otherwise the seeded JSON would go
    /// unread and the tests would see an empty stock.
    /// </summary>
    private const string Key = "PlayerData_PlayerBonusesData";

    /// <summary>
    /// The value is clamped before it is compared: setting -3 over 0 stores 0 and announces
    /// nothing, while -1 over 2 becomes 0, a change, and is announced once.
    /// </summary>
    [Theory]
    [InlineData(0, -3, 0, false)]
    [InlineData(2, 2, 2, false)]
    [InlineData(2, 5, 5, true)]
    [InlineData(2, -1, 0, true)]
    public void An_amount_never_goes_below_zero_and_only_a_change_is_announced(int start, int set, int stored, bool announced)
    {
        // The starting amount is set before the subscription below, so it is not counted among the
        // announcements.
        var entry = new PlayerBonusData(new ScaleBonusDef { Id = "Scale" }) { Amount = start };
        var raised = 0;
        entry.AmountChanged += () => raised++;

        entry.Amount = set;

        Assert.Equal(stored, entry.Amount);
        Assert.Equal(announced ? 1 : 0, raised);
    }

    [Fact]
    public void The_stock_survives_a_restart_and_drops_ids_that_name_no_definition()
    {
        var store = new InMemoryPreferenceStore();
        // Mixes one good entry with an id that has no definition and a negative amount, so loading
        // has to keep, drop and clamp in one go.
        store.SetString(Key, """{"Bonuses":[{"Id":"Shield","IsShown":true,"Amount":3},{"Id":"Gone","Amount":7},{"Id":"Bomb","Amount":-4}],"OfferTries":4}""");

        using (var rig = new BonusRig(store))
        {
            Assert.Equal(3, rig.Stock("Shield").Amount);
            Assert.True(rig.Stock("Shield").IsShown);
            Assert.Equal(0, rig.Stock("Bomb").Amount);
            Assert.Equal(4, rig.Bonuses.OfferTries);
            rig.Stock("Scale").Amount = 2;
            // Written before the rig is disposed, since the next rig knows only what is in the
            // store.
            rig.Bonuses.SaveData();
        }

        Assert.DoesNotContain("Gone", store.GetString(Key));
        using var again = new BonusRig(store);
        Assert.Equal(2, again.Stock("Scale").Amount);
        Assert.Equal(3, again.Stock("Shield").Amount);
        // The total is 2 of Scale plus 3 of Shield. The dropped entry's 7 would make it 12.
        Assert.Equal(5, again.Bonuses.GetTotalBonusesCount());
    }

    [Fact]
    public void An_unreadable_stock_reads_as_empty_and_is_kept_aside()
    {
        var store = new InMemoryPreferenceStore();
        store.SetString(Key, "{not json");

        using var rig = new BonusRig(store);

        Assert.All(rig.Bonuses.Bonuses, b => Assert.Equal(0, b.Amount));
        Assert.Equal(0, rig.Bonuses.OfferTries);
        // Only the beginning of the key is checked, so the test does not depend on what follows
        // the infix.
        Assert.Contains(store.Keys, k => k.StartsWith(Key + PlayerBonusesData.UnreadableKeyInfix, StringComparison.Ordinal));
    }

    [Fact]
    public void Look_ups_by_kind_see_the_first_definition_of_that_kind()
    {
        BonusDef[] defs =
        [
            new BombBonusDef { Id = "SmallBomb", BonusType = BonusType.Bomb },
            new BombBonusDef { Id = "BigBomb", BonusType = BonusType.Bomb },
        ];
        using var rig = new BonusRig(defs: defs);
        // The five go to the second definition of the kind, so a count of 0 shows that look-ups by
        // kind neither add up the entries nor search for a stocked one.
        rig.Stock("BigBomb").Amount = 5;

        Assert.Equal(0, rig.Bonuses.GetBonusCount(BonusType.Bomb));
        Assert.False(rig.Bonuses.HasBonus(BonusType.Bomb));
        Assert.True(rig.Bonuses.TryFindBonusData(BonusType.Bomb, out var first));
        Assert.Equal("SmallBomb", first.Id);
        Assert.False(rig.Bonuses.TryFindBonusData(BonusType.Shield, out var none));
        Assert.Null(none);
        // The id differs from "BigBomb" only in case, so matching is case-sensitive.
        Assert.False(rig.Bonuses.TryFindBonusData("bigbomb", out _));
    }

    [Fact]
    public void A_bonus_opens_at_exactly_its_finished_levels_count()
    {
        using var rig = new BonusRig();
        var rockets = rig.Stock("RocketLauncher");
        // The launcher's definition in the rig has a level index of 3: two finished levels leave
        // it closed and the third opens it.
        rig.Levels.IncreaseFinishedLevelsCount();
        rig.Levels.IncreaseFinishedLevelsCount();
        Assert.False(rig.Bonuses.IsBonusAvailable(rockets));

        rig.Levels.IncreaseFinishedLevelsCount();
        Assert.True(((IPlayerBonuses)rig.Bonuses).IsBonusAvailable(rockets));
    }

    [Fact]
    public void Offer_tries_reach_storage_only_with_a_save()
    {
        var store = new InMemoryPreferenceStore();
        using (var rig = new BonusRig(store))
        {
            // These two tries are never saved, so the second rig starts from 0. It saves one of
            // its own, and the last rig reads 1 and not 3.
            rig.Bonuses.IncreaseOfferTriesCount();
            rig.Bonuses.IncreaseOfferTriesCount();
        }

        using (var rig = new BonusRig(store))
        {
            Assert.Equal(0, rig.Bonuses.OfferTries);
            rig.Bonuses.IncreaseOfferTriesCount();
            rig.Bonuses.SaveData();
        }

        using var last = new BonusRig(store);
        Assert.Equal(1, last.Bonuses.OfferTries);
    }

    [Fact]
    public void A_new_player_gets_the_starting_stock_once()
    {
        var store = new InMemoryPreferenceStore();
        // "Nothing" matches no definition in the rig, and building the rig has to get past it
        // without failing.
        var stock = new BonusesStartingStock([("Bomb", 1), ("Shield", 2), ("Nothing", 3)]);
        using (var rig = new BonusRig(store, stock: stock))
        {
            Assert.Equal(1, rig.Stock("Bomb").Amount);
            Assert.Equal(2, rig.Stock("Shield").Amount);
            // Spending the bomb and saving separates a stock given once from one topped up at each
            // start: a second grant would bring the 1 back.
            rig.Stock("Bomb").Amount = 0;
            rig.Bonuses.SaveData();
        }

        using var again = new BonusRig(store, stock: stock);
        Assert.Equal(0, again.Stock("Bomb").Amount);
        Assert.Equal(2, again.Stock("Shield").Amount);
    }

    [Fact]
    public void The_shipped_definitions_cover_every_kind_with_prices_and_placements()
    {
        var content = BonusesContent.Load(new Engine.Content.Resources());
        var defs = content.CreateDefinitions();

        // The order is part of the check, and the lines below rely on it when they take index 3 as
        // the shield.
        Assert.Equal(["RocketLauncher", "Bomb", "Scale", "Shield", "Spin"], defs.Select(d => d.Id));
        Assert.All(defs, d => Assert.True(d.Cost > 0 && d.AdPlacement != Halvrick.Meta.Ads.EAdPlacement.None, d.Id));
        Assert.IsType<ShieldBonusDef>(defs[3]);
        Assert.NotNull(((ShieldBonusDef)defs[3]).Template);
        Assert.NotEmpty(content.StartingStock!);
    }
}
