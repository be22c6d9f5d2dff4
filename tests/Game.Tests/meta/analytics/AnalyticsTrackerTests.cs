/*
 * Checks what the analytics tracker sends for vehicles, bonuses, levels, boosters and offers, and
 * what it carries from one session to the next. Each test builds a MetaRig, calls its tracker and
 * reads the recorded calls from the rig's Sdk. A second rig built on the first one's Store plays
 * the next launch of the game, so anything it reports must have come through the stored record.
 */
using Halvrick.Core.Levels;
using Halvrick.Meta.Analytics;
using Halvrick.Meta.Boosters;
using Halvrick.Meta.Offers;
using Halvrick.Meta.Rewards;
using Halvrick.Meta.Store;
using Publisher;

namespace Game.Tests.Meta.Analytics;

public sealed class AnalyticsTrackerTests
{
    /// <summary>
    /// The expected times show rounding to the nearest whole second with halves going to the even
    /// number: 12.5 gives 12, 13.5 gives 14 and 0.49 gives 0. The tier in the item name counts from
    /// one, so tier 2 of Rammer becomes Rammer_3.
    /// </summary>
    [Theory]
    [InlineData("BigFoot", 0, ItemSourceType.SoftCurrency, 12.5, "BigFoot_1", 12L)]
    [InlineData("Rammer", 2, ItemSourceType.Ads, 13.5, "Rammer_3", 14L)]
    [InlineData("Rammer", 1, ItemSourceType.Free, 0.49, "Rammer_2", 0L)]
    public void A_vehicle_received_is_one_item_named_by_id_and_tier_plus_one_with_the_game_time_in_whole_seconds(
        string vehicleId, int tier, ItemSourceType source, double secondsPlayed, string item, long time)
    {
        using var rig = new MetaRig();
        var clock = 1000d;
        // The lambda reads the local variable, so moving the variable forward moves the rig's
        // time. Starting at 1000 shows that only the seconds since the clock was set are counted.
        rig.AnalyticsData.Clock = () => clock;
        clock += secondsPlayed;

        rig.Tracker.SendVechicleReceive(vehicleId, tier, source);

        var received = Assert.Single(rig.Sdk.Items);
        Assert.Equal(item, received.ItemId);
        Assert.Equal(1, received.Amount);
        Assert.Equal(source, received.Source);
        var data = Assert.Single(received.CustomData);
        Assert.Equal("time", data.Key);
        // The value must be a long, not a double or a text that happens to print the same.
        Assert.Equal(time, Assert.IsType<long>(data.Value));
    }

    [Fact]
    public void The_game_time_adds_up_over_runs_through_the_stored_record()
    {
        using var rig = new MetaRig();
        var clock = 500d;
        rig.AnalyticsData.Clock = () => clock;
        clock += 30d;
        // Puts the 30 seconds played so far into the store, where the next rig picks them up.
        rig.Tracker.TrackTime();

        using var next = new MetaRig(rig.Store);
        next.AnalyticsData.Clock = () => clock;
        clock += 12d;

        // 30 stored seconds plus 12 of the new run make 42. The clock's own value of 542 must not
        // leak into the total.
        Assert.Equal(42d, next.AnalyticsData.TotalGameTime, 6);
    }

    /// <summary>
    /// The placement is attached only if the source is Ads and the text is not empty. The other two
    /// rows break one condition each and expect no custom data at all.
    /// </summary>
    [Theory]
    [InlineData(ItemSourceType.Ads, "ad_rewarded_bonus_bomb", true)]
    [InlineData(ItemSourceType.Ads, "", false)]
    [InlineData(ItemSourceType.Free, "ad_rewarded_bonus_bomb", false)]
    public void A_bonus_received_carries_its_placement_only_when_watched_for_and_named(ItemSourceType source, string placement, bool carries)
    {
        using var rig = new MetaRig();

        rig.Tracker.SendBonusReceive("Bomb", 2, source, placement);

        var item = Assert.Single(rig.Sdk.Items);
        Assert.Equal(("Bomb", 2, source), (item.ItemId, item.Amount, item.Source));
        Assert.Equal(carries ? [new KeyValuePair<string, object?>("placement", placement)] : [], item.CustomData);
    }

    [Fact]
    public void The_level_complete_is_sent_once_with_the_stock_the_level_end_boosters_and_the_bonus_reward_and_clears_the_level_s_counters()
    {
        using var rig = new MetaRig();
        rig.Bonuses.Stock[0].Amount = 2;
        rig.Tracker.SendLevelStart(4, "12", new LevelStartedEventData());
        rig.Tracker.TrackBonusUse("Bomb", 1);
        // Received before the completion data is collected, so these 50 are not a level-end
        // booster and must be missing from the reward below.
        rig.Tracker.TrackBoosterReceive(Soft("free", 50));
        rig.Tracker.CollectLevelCompletionData(new LevelCompleteEventData { Attempts = 3 });
        // From here on received boosters count as level-end ones. They are summed by item and
        // cost: 100 and 200 for ads become 300, and the Bomb stands under free.
        rig.Tracker.TrackBoosterReceive(Soft("ads", 100));
        rig.Tracker.TrackBoosterReceive(Soft("ads", 200));
        rig.Tracker.TrackBoosterReceive(new FreeBoosterOfferData { Content = new BonusOfferData { BonusId = "Bomb", Amount = 1 } });

        rig.Tracker.SendLevelComplete(new RewardData(40, 2f, 80));
        // The second send must add nothing, which the single completed entry below proves.
        rig.Tracker.SendLevelComplete(new RewardData(40, 2f, 80));
        // Arrives after the level was reported, so it must not start a new list. The last check
        // expects that list to be empty.
        rig.Tracker.TrackBoosterReceive(Soft("ads", 100));

        var sent = Assert.Single(rig.Sdk.Levels, l => l.Name == "completed");
        // The level index passed at the start was 4 and is reported as 5, while the tag goes
        // through unchanged.
        Assert.Equal(("12", 5), (sent.Tag, sent.Level));
        // The stock is listed even at zero, as Shield shows. The soft reward is 80, the last
        // argument of RewardData.
        Assert.Contains("\"boosters_available\":{\"Bomb\":2,\"Shield\":0},\"reward\":{\"SoftCurrency\":{\"ads\":300},\"Bomb\":{\"free\":1}},\"soft_reward\":80", sent.Extra, StringComparison.Ordinal);
        Assert.Empty(rig.AnalyticsData.UsedBonuses!);
        Assert.Empty(rig.AnalyticsData.LevelEndReceivedBoosters);
    }

    [Fact]
    public void A_quit_mid_level_is_reported_as_the_level_failed_at_the_next_start_once_and_a_quit_after_completion_reports_nothing()
    {
        using var rig = new MetaRig();
        rig.Levels.LevelTryId = "a1b2c3";
        rig.Tracker.SendLevelStart(1, "7", new LevelStartedEventData());
        rig.Progress.IncreaseTriesCount();
        rig.Tracker.TrackBonusUse("Bomb", 2);
        rig.Tracker.TrackAppQuit();
        // Quitting twice must still lead to one report.
        rig.Tracker.TrackAppQuit();
        // The quit only stores the failure. It is sent by Initialize in the next session.
        Assert.DoesNotContain(rig.Sdk.Levels, l => l.Name == "failed");

        using var next = new MetaRig(rig.Store);
        next.Tracker.Initialize();
        using var third = new MetaRig(rig.Store);
        // The report was used up by the session before, so a third launch on the same store must
        // find nothing.
        third.Tracker.Initialize();

        var failed = Assert.Single(next.Sdk.Levels);
        // Attempts is 1 from the single increase of the tries count, and the 2 boosters come from
        // the tracked bonus use. The level index 1 is reported as 2.
        Assert.Equal(("failed", "7", 2, "{\"level_id\":\"a1b2c3\",\"attempts\":1,\"quantity_boosters\":2}"), failed);
        Assert.Empty(third.Sdk.Levels);

        third.Tracker.SendLevelStart(2, "8", new LevelStartedEventData());
        // Collecting the completion data ends the level as far as quitting is concerned, even
        // though the completion itself is never sent here.
        third.Tracker.CollectLevelCompletionData(new LevelCompleteEventData());
        third.Tracker.TrackAppQuit();
        using var fourth = new MetaRig(rig.Store);
        fourth.Tracker.Initialize();
        Assert.Empty(fourth.Sdk.Levels);
    }

    [Fact]
    public void A_quit_before_any_level_reports_nothing()
    {
        using var rig = new MetaRig();
        rig.Tracker.TrackAppQuit();
        using var next = new MetaRig(rig.Store);
        next.Tracker.Initialize();

        Assert.Empty(next.Sdk.Levels);
    }

    /// <summary>
    /// The offer text has a space after some colons while the received text has none, so the two
    /// are written in different ways. Spacing is part of what is checked. An empty list of offers
    /// still sends an event, with {} as its content.
    /// </summary>
    [Fact]
    public void The_level_end_booster_offers_are_one_hand_written_object_character_for_character()
    {
        using var rig = new MetaRig();
        rig.Tracker.SendLevelStart(0, "3", new LevelStartedEventData());

        rig.Tracker.SendLevelRewardOffer(
        [
            new FreeBoosterOfferData { Content = new BonusOfferData { BonusId = "Bomb", Amount = 1 } },
            new AdBoosterOfferData { Content = new SoftOfferData { Amount = 100 } },
        ]);
        rig.Tracker.SendLevelRewardOffer([]);
        rig.Tracker.SendLevelRewardReceived(new AdBoosterOfferData { Content = new SoftOfferData { Amount = 100 } });

        Assert.Equal(
        [
            ("lvl_reward_offer", new[] { "3", "{\"Offer_1\": {\"item\": \"Bomb\",\"qty\": 1,\"cost\": \"free\"},\"Offer_2\": {\"item\": \"SoftCurrency\",\"qty\": 100,\"cost\": \"ads\"}}" }),
            ("lvl_reward_offer", new[] { "3", "{}" }),
            ("lvl_reward_received", new[] { "3", "{\"name\":\"SoftCurrency\",\"qty\":100,\"cost\":\"ads\"}" }),
        ],
        rig.Sdk.Custom.Select(c => (c.EventId, c.Parameters.Select(p => p!).ToArray())));
    }

    /// <summary>
    /// Each row needs a different path to the soft amount. The first skips the vehicle and reports
    /// 500 without the bonus of 50. The second passes over a null reward and, after five finished
    /// levels, takes 30, the last of its three values. The third has no soft reward and no
    /// activator, which gives 0 and an empty source.
    /// </summary>
    [Theory]
    [InlineData("soft", "{\"price\":4.99,\"currency\":\"USD\",\"source\":\"Timer\",\"reward\":{\"Soft\":500}}")]
    [InlineData("variable", "{\"price\":1.99,\"currency\":\"USD\",\"source\":\"Level\",\"reward\":{\"Soft\":30}}")]
    [InlineData("vehicle", "{\"price\":4.99,\"currency\":\"USD\",\"source\":\"\",\"reward\":{\"Soft\":0}}")]
    public void An_offer_shown_reports_its_price_its_activator_and_its_first_soft_amount(string product, string json)
    {
        using var rig = new MetaRig();
        rig.FinishLevels(5);
        var (definition, activator) = product switch
        {
            "soft" => (new IAPProductDefinition { PriceAmountInReal = 4.99m, PriceString = "USD", Rewards = [new VehicleRewardData(), new SoftRewardData { Value = 500, BonusValue = 50 }] }, (IOfferActivator?)new TimerOfferActivator()),
            "variable" => (new IAPProductDefinition { PriceAmountInReal = 1.99m, PriceString = "USD", Rewards = [null, new VariableSoftRewardData { Values = [10, 20, 30] }] }, new LevelOfferActivator()),
            _ => (new IAPProductDefinition { PriceAmountInReal = 4.99m, PriceString = "USD", Rewards = [new VehicleRewardData()] }, null),
        };
        var offer = new OfferData(new OfferDef { Id = "Tank", Product = definition }, () => DateTime.Now) { LastActivator = activator };

        rig.Tracker.SendOfferReceived(offer);

        var sent = Assert.Single(rig.Sdk.Custom);
        Assert.Equal("offer_received", sent.EventId);
        Assert.Equal(new[] { "Tank", json }, sent.Parameters.Select(p => p!));
    }

    private static AdBoosterOfferData SoftAd(int amount) => new() { Content = new SoftOfferData { Amount = amount } };

    /// <summary>
    /// Only the tag "free" builds a free offer; any other text gives one paid for by an ad.
    /// </summary>
    private static IAbstractBoosterOfferData Soft(string tag, int amount) =>
        tag == "free" ? new FreeBoosterOfferData { Content = new SoftOfferData { Amount = amount } } : SoftAd(amount);
}
