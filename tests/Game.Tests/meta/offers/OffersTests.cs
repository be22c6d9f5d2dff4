/*
 * Drives offers through their life cycle of starting, expiring, waiting, coming back and
 * finishing. Controller builds an OffersController over the rig's save record and a manual clock,
 * and the tests then call it directly, through LevelOffersChecker or through a purchase. Time
 * moves only when a test sets the clock, so a status changes on the next call that checks it, not
 * when a duration runs out. Entries in Offers follow the order of the definitions, which is why
 * the tests address them by index.
 */
using Halvrick.Core.Levels;
using Halvrick.Meta.Offers;
using Halvrick.Meta.Restrictions;
using Halvrick.Meta.Rewards;
using Halvrick.Meta.Store;

namespace Game.Tests.Meta.Offers;

public sealed class OffersTests : IDisposable
{
    /// <summary>
    /// The start is given in UTC while offers keep local times, so expectations go through
    /// LocalDateTime and hold in whatever time zone the tests run.
    /// </summary>
    private static readonly DateTimeOffset Ten = new(2026, 3, 2, 10, 0, 0, TimeSpan.Zero);

    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so the rig, its store and the
    /// clock never carry over between cases.
    /// </summary>
    private readonly MetaRig _rig = new();
    private readonly ManualClock _clock = new(Ten);

    public void Dispose() => _rig.Dispose();

    [Fact]
    public void A_fresh_start_activates_the_offers_whose_restrictions_pass_and_stores_only_those()
    {
        // B needs one finished level and the fresh rig has none, so only A may start.
        var offers = Controller(Offer("A"), Offer("B", restrictions: [new FinishedLevelsRestriction { LevelsCount = 1 }]));

        new CheckOffersStartCommand(offers).Execute();

        Assert.Equal([EOfferStatus.Active, EOfferStatus.None], offers.Offers.Select(o => o.Status));
        Assert.Equal(Ten.LocalDateTime, offers.Offers[0].FirstShowTime);
        // Single also proves that B, still at None, was left out of the record.
        var stored = Assert.Single(_rig.Records.GetPlayerDataByType<OffersSaveData>().Offers!);
        Assert.Equal(("A", EOfferStatus.Active), (stored.Id, stored.Status));
        // The status is stored as a number, with Active as 1, so renumbering the enum would change
        // the meaning of existing saves.
        Assert.Contains("\"Status\":1", _rig.Store.GetString("PlayerData_OffersSaveData"), StringComparison.Ordinal);
    }

    [Fact]
    public void An_offer_lasts_its_duration_waits_from_the_first_load_after_it_and_comes_back_after_its_timer()
    {
        var offers = Controller(Offer("A", duration: 3600, activators: [new TimerOfferActivator { TimePeriodSeconds = 7200 }]));
        var offer = offers.Offers[0];
        offers.TryStartOffers(false);
        // Sets LastShowTime, so that its reset to the default value further down proves something.
        offers.MarkShown(offer);

        _clock.Now = Ten.AddMinutes(59);
        LevelLoad(offers);
        Assert.True(offers.IsOfferActive(offer));

        // The offer ran out at minute 60, but the wait is counted from the load that notices it at
        // minute 65. While an offer waits, FirstShowTime holds the start of that wait.
        _clock.Now = Ten.AddMinutes(65);
        LevelLoad(offers);
        Assert.Equal((EOfferStatus.Await, Ten.AddMinutes(65).LocalDateTime, default(DateTime)), (offer.Status, offer.FirstShowTime, offer.LastShowTime));

        // The timer's 7200 seconds are 120 minutes, so from minute 65 they end at minute 185.
        // Minute 184 is still too early and minute 186 is late enough.
        _clock.Now = Ten.AddMinutes(65 + 119);
        LevelLoad(offers);
        Assert.Equal(EOfferStatus.Await, offer.Status);

        // Subscribing only here keeps the very first start out of the list, so the single entry is
        // the comeback.
        var started = new List<string>();
        offers.OfferStarted += o => started.Add(o.Def.Id);
        _clock.Now = Ten.AddMinutes(65 + 121);
        LevelLoad(offers);

        Assert.Equal(EOfferStatus.Active, offer.Status);
        Assert.Equal(Ten.AddMinutes(65 + 121).LocalDateTime, offer.FirstShowTime);
        // Just after the restart the full 3600 seconds are left, compared to one decimal place.
        Assert.Equal(3600f, offer.EndTime, 1);
        Assert.IsType<TimerOfferActivator>(offer.LastActivator);
        Assert.Equal(["A"], started);
    }

    [Fact]
    public void A_level_activator_fires_from_the_completed_level_until_the_next_race_finish()
    {
        var offers = Controller(Offer("A", duration: 60, activators: [new LevelOfferActivator()]));
        var offer = offers.Offers[0];
        offers.TryStartOffers(false);
        offers.PostponeOffer(offer);
        var checker = new LevelOffersChecker(offers);

        // The completed level makes the activator fire, and the level load that follows turns this
        // into a start.
        checker.OnLevelComplete();
        checker.OnLevelLoaded(null!);
        Assert.Equal(EOfferStatus.Active, offer.Status);

        offers.PostponeOffer(offer);
        // The race finish ends the activator's firing, so the race start after it leaves the
        // postponed offer waiting.
        checker.OnRaceFinish(false);
        checker.OnRaceStart();
        Assert.Equal(EOfferStatus.Await, offer.Status);
    }

    [Fact]
    public void A_session_activator_fires_until_the_first_race_finish_and_an_empty_activator_list_never_brings_an_offer_back()
    {
        // Session has an activator that fires from the beginning, while Never has none and so no
        // way back once it is finished.
        var offers = Controller(Offer("Session", activators: [new SessionOfferActivator()]), Offer("Never"));
        offers.TryStartOffers(false);
        offers.PostponeOffer(offers.Offers[0]);
        offers.FinishOffer(offers.Offers[1]);

        // Validation moves a waiting offer whose activator fires only as far as Pending. It takes
        // TryStartOffers to make it active.
        offers.ValidateOffers();
        Assert.Equal([EOfferStatus.Pending, EOfferStatus.Finished], offers.Offers.Select(o => o.Status));
        offers.TryStartOffers(false);
        offers.PostponeOffer(offers.Offers[0]);
        // From the first race finish on, the session activator no longer fires, so the same
        // validation now leaves the offer at Await.
        offers.OnRaceFinish();
        offers.ValidateOffers();

        Assert.Equal([EOfferStatus.Await, EOfferStatus.Finished], offers.Offers.Select(o => o.Status));
    }

    [Fact]
    public void An_active_offer_whose_restrictions_fail_waits_and_one_started_again_keeps_its_time()
    {
        // Inverted, the restriction passes only while the player still sees ads.
        var offers = Controller(Offer("A", duration: 600, restrictions: [new HasNoAdsRestriction { Invert = true }]));
        var offer = offers.Offers[0];
        var started = 0;
        offers.OfferStarted += _ => started++;
        offers.TryStartOffers(false);
        _clock.Now = Ten.AddMinutes(5);
        // Starting an active offer again raises OfferStarted a second time but keeps the first
        // start time, so repeated calls cannot lengthen its 600 seconds.
        offers.TryStartOffers(false);
        Assert.Equal((2, Ten.LocalDateTime), (started, offer.FirstShowTime));

        _rig.NoAds.IsNoAdsEnabled = true;
        // Only 5 of the 10 minutes have passed, so it is the failed restriction and not the
        // duration that sends the offer to Await. The same restriction then refuses a direct
        // start.
        offers.ValidateOffers();

        Assert.Equal(EOfferStatus.Await, offer.Status);
        Assert.False(offers.TryStartOffer(offer));
    }

    [Fact]
    public void A_bought_no_ads_offer_never_returns_though_its_activators_fire()
    {
        var noAds = new IAPProductDefinition { Id = "no_ads", Rewards = [new NoAdsRewardData()], PriceAmountInReal = 2.99m, PriceString = "USD" };
        // The session activator would bring the offer back, since no race finishes here. The null
        // after it checks that a missing activator is tolerated.
        var offers = Controller(Offer("NoAds", duration: 600, product: noAds, restrictions: [new HasNoAdsRestriction { Invert = true }], activators: [new SessionOfferActivator(), null]));
        offers.TryStartOffers(false);
        var purchases = new ScriptedPurchases(bought: true);
        var purchaser = new ProductPurchaser(purchases, new BasicShop(_rig.Soft), _rig.Rewards, offers);

        bool? granted = null;
        purchaser.Buy(noAds, g => granted = g);
        // Each hour is well past the 600 seconds, and both the level load and the direct start get
        // a chance to revive the offer. The granted no-ads reward makes its restriction fail, so
        // it must stay inactive.
        for (var hour = 1; hour <= 3; hour++)
        {
            _clock.Now = Ten.AddHours(hour);
            LevelLoad(offers);
            offers.TryStartOffers(false);
        }

        Assert.True(granted);
        Assert.True(_rig.Premium.IsPremium);
        Assert.NotEqual(EOfferStatus.Active, offers.Offers[0].Status);
        // The price text sent to the purchase service joins the amount and PriceString with a
        // space.
        Assert.Equal(["no_ads 2.99 USD"], purchases.Asked);
    }

    [Fact]
    public void Starting_stamps_the_progress_dependent_rewards_with_the_finished_levels()
    {
        var variable = new VariableSoftRewardData { Values = [1, 2] };
        var offers = Controller(Offer("A", product: new IAPProductDefinition { Id = "p", Rewards = [variable] }));
        _rig.FinishLevels(3);

        offers.TryStartOffers(false);

        // The index is the plain count of finished levels. It may run past the two values here,
        // because the limit to the last value is applied when the reward is granted.
        Assert.Equal(3, variable.Index);
    }

    [Fact]
    public void The_stored_states_come_back_in_the_next_run_and_unknown_ids_are_skipped()
    {
        var offers = Controller(Offer("A"), Offer("B"));
        offers.TryStartOffers(false);
        offers.MarkShown(offers.Offers[0]);
        offers.FinishOffer(offers.Offers[1]);

        // A second rig over the same store plays the next run. No save is called in between, so
        // the controller's own calls must already have written the states.
        using var next = new MetaRig(_rig.Store);
        // The definitions come in another order and with a new C, so states must be matched by id
        // and not by position. C has nothing stored and stays at None.
        var restored = new OffersController(new OffersDef { Offers = [Def("C"), Def("B"), Def("A")] }, next.Restrictions, Activators(), next.Records.GetPlayerDataByType<OffersSaveData>(), next.Levels, _clock);
        restored.Initialize();

        Assert.Equal([EOfferStatus.None, EOfferStatus.Finished, EOfferStatus.Active], restored.Offers.Select(o => o.Status));
        Assert.Equal(Ten.LocalDateTime, restored.Offers[2].FirstShowTime);
        Assert.Equal(Ten.LocalDateTime, restored.Offers[2].LastShowTime);
    }

    /// <summary>
    /// The repeat time counts as passed when exactly reached, as 600 of 600 shows. A repeat time of
    /// 0 does not follow that rule: with 0 seconds gone the window still must not show again.
    /// </summary>
    [Theory]
    [InlineData(0, 0, false)]
    [InlineData(600, 599, false)]
    [InlineData(600, 600, true)]
    public void A_shown_window_shows_again_only_after_its_repeat_time(int repeat, int secondsLater, bool again)
    {
        var offers = Controller(Offer("A", repeat: repeat));
        offers.TryStartOffers(false);
        var offer = offers.Offers[0];
        // An active offer that was never shown needs no waiting time.
        Assert.True(offers.IsNeedToShow(offer));
        offers.MarkShown(offer);

        _clock.Now = Ten.AddSeconds(secondsLater);

        Assert.Equal(again, offers.IsNeedToShow(offer));
    }

    /// <summary>
    /// Old has about as much time left as Dear but started an hour earlier, so it loses on start
    /// time. The other two start 0.7 seconds apart, which counts as equal. With 3 extra seconds
    /// Second wins on time left; with 1 extra second that is a tie too, and then the id Tank beats
    /// the higher price, or without a Tank the price of 9.99 beats 0.99.
    /// </summary>
    [Theory]
    [InlineData(3, false, "Second")]
    [InlineData(1, false, "Dear")]
    [InlineData(1, true, "Tank")]
    public void The_start_screen_offer_is_the_latest_then_the_longest_left_then_the_tank_then_the_dearest(int longer, bool tank, string winner)
    {
        var dear = new IAPProductDefinition { Id = "dear", PriceAmountInReal = 9.99m };
        var cheap = new IAPProductDefinition { Id = "cheap", PriceAmountInReal = 0.99m };
        var offers = Controller(
            Offer("Old", duration: 7200),
            Offer(tank ? "Tank" : "Second", duration: 3600 + longer, product: cheap),
            Offer("Dear", duration: 3600, product: dear));
        _clock.Now = Ten.AddHours(-1);
        offers.TryStartOffer("Old");
        _clock.Now = Ten.AddSeconds(0.2);
        offers.TryStartOffer(tank ? "Tank" : "Second");
        _clock.Now = Ten.AddSeconds(0.9);
        offers.TryStartOffer("Dear");

        // The second started 0.7 s before the third: with 3 s more of its own it has 2.3 s more left, with 1 s only 0.3 s.
        _clock.Now = Ten.AddSeconds(1);

        Assert.Equal(winner, offers.GetHighestPriorityActiveOffer()?.Def.Id);
    }

    [Fact]
    public void Offers_that_tie_on_every_key_give_the_first_in_definition_order_every_time()
    {
        var product = new IAPProductDefinition { Id = "same", PriceAmountInReal = 1m };
        var offers = Controller(Offer("First", product: product), Offer("Second", product: product), Offer("Third", product: product));
        offers.TryStartOffers(false);

        // Asking twenty times catches a choice that varies from call to call.
        Assert.All(Enumerable.Range(0, 20), _ => Assert.Equal("First", offers.GetHighestPriorityActiveOffer()?.Def.Id));
    }

    [Fact]
    public void A_race_end_saves_the_offers_before_it_postpones_the_expired_ones()
    {
        var offers = Controller(Offer("A", duration: 60));
        offers.TryStartOffers(false);
        // The record is fetched before the race ends, and the checks below need it to show the
        // postponement as well as the controller does.
        var save = _rig.Records.GetPlayerDataByType<OffersSaveData>();
        // Two minutes outlast the 60-second duration, so the race finish finds the offer expired.
        _clock.Now = Ten.AddMinutes(2);

        new LevelOffersChecker(offers).OnRaceFinish(false);

        Assert.Equal(EOfferStatus.Await, Assert.Single(save.Offers!).Status);
        Assert.Equal(EOfferStatus.Await, offers.Offers[0].Status);
    }

    /// <summary>
    /// Uses a new checker per call, so nothing a checker might remember passes from one load to the
    /// next. The level argument may be null here.
    /// </summary>
    private static void LevelLoad(OffersController offers) => new LevelOffersChecker(offers).OnLevelLoaded(null!);

    private static OfferDef Def(string id) => new() { Id = id, Duration = 600, Product = new IAPProductDefinition { Id = "p_" + id } };

    /// <summary>
    /// The defaults give an offer that starts freely, because an empty restriction list passes, but
    /// cannot return by itself, because an empty activator list never fires.
    /// </summary>
    private static OfferDef Offer(string id, int duration = 600, int repeat = 600, IAPProductDefinition? product = null, IRestrictionDef?[]? restrictions = null, IOfferActivator?[]? activators = null) => new()
    {
        Id = id,
        Duration = duration,
        RepeatNotificationTime = repeat,
        Product = product ?? new IAPProductDefinition { Id = "p_" + id },
        Restrictions = restrictions ?? [],
        Activators = activators ?? [],
    };

    /// <summary>
    /// Gives each controller its own activator processors, so level and session state is not shared
    /// between controllers. The timer processor must use the same clock as the controller, or its
    /// waits would not follow the test's time.
    /// </summary>
    private OfferActivatorsProcessor Activators()
    {
        var activators = new OfferActivatorsProcessor([new LevelOfferActivatorProcessor(), new SessionOfferActivatorProcessor(), new TimerOfferActivatorProcessor(_clock)]);
        activators.Initialize();
        return activators;
    }

    /// <summary>
    /// Initialize has to run before the offers are used. Controllers built in one test share the
    /// rig's save record.
    /// </summary>
    private OffersController Controller(params OfferDef[] defs)
    {
        var offers = new OffersController(new OffersDef { Offers = defs }, _rig.Restrictions, Activators(), _rig.Records.GetPlayerDataByType<OffersSaveData>(), _rig.Levels, _clock);
        offers.Initialize();
        return offers;
    }

    /// <summary>
    /// Overrides only the UTC time. The local time zone still comes from TimeProvider, so local
    /// times agree with LocalDateTime on the machine running the tests.
    /// </summary>
    private sealed class ManualClock(DateTimeOffset now) : TimeProvider
    {
        public DateTimeOffset Now { get; set; } = now;

        public override DateTimeOffset GetUtcNow() => Now;
    }

    private sealed class ScriptedPurchases(bool bought) : Publisher.IPurchasesSdk
    {
        public List<string> Asked { get; } = [];

        public bool IsPurchasing => false;

        public void Purchase(string productId, string title, string priceText, Action<bool> onCompleted)
        {
            Asked.Add($"{productId} {priceText}");
            // Answers before Purchase returns, so a test can check the outcome right after Buy.
            onCompleted(bought);
        }
    }
}
