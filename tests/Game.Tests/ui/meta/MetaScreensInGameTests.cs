/*
 * Drives the shop, offer windows, not-enough-money popup and boss switch of a booted headless
 * game, then checks windows, player data and log entries. xUnit builds a new instance of the class
 * for each test, so changes to the content or the player stay within one test, and Dispose ends
 * that game. Tests that need the shop go through OpenShop, which hands it over only once it has
 * come in. Step, Run and RunUntil move the game on, and their place between an action and its
 * asserts matters.
 */
using Autofac;
using Engine.Core;
using Engine.Storage;
using Game.Testing;
using Halvrick.Commands;
using Halvrick.Core.Levels.Commands;
using Halvrick.Meta.Offers;
using Halvrick.Meta.Store;
using Halvrick.PlayerDataSystem;
using Halvrick.UI;
using Halvrick.UISystem;

namespace Game.Tests.UI.Meta;

/// <summary>The shop, the offer screens and the not-enough-money popup in the real game, headless, with the content bent where a fault would show.</summary>
public sealed class MetaScreensInGameTests : IDisposable
{
    /// <summary>
    /// At 1/30 s a frame, Run(0.5f) is about 15 frames, whatever the speed of the machine.
    /// </summary>
    private readonly HeadlessGame _game = HeadlessGame.Boot(new HeadlessGameOptions { Preferences = new InMemoryPreferenceStore(), FrameSeconds = 1f / 30f });

    public void Dispose() => _game.Dispose();

    [Fact]
    public void The_shop_fills_each_tile_in_its_price_mode_and_skips_a_tile_it_cannot_fill_without_leaving_the_rest_empty()
    {
        // The definitions are changed in place and before OpenShop, because the shop fills its
        // tiles from these same objects as it opens.
        var catalogue = _game.Container.Resolve<StoreParameters>().IAPProductDefinitions;
        var bombs = catalogue.Single(p => p.Id == "bomb_pack");
        var large = catalogue.Single(p => p.Id == "soft_pack_large");
        var small = catalogue.Single(p => p.Id == "soft_pack_small");
        var noAds = catalogue.Single(p => p.Id == "no_ads");
        // C# lets an enum hold a number it has no name for, so 7 reaches the tile and must end in
        // the logged error below.
        large.PriceType = (EProcuctPriceType)7;
        small.PriceType = EProcuctPriceType.Hard;
        small.PriceAmountInHard = 45;
        // A new player does not meet this restriction, so the tile must be hidden without counting
        // as an error.
        noAds.Restrictions = [new Halvrick.Meta.Restrictions.HasNoAdsRestriction { Invert = false }];
        using var log = Log.Capture();

        var shop = OpenShop();

        // ToDictionary throws on a repeated key, so this also fails if two tiles carry the same
        // product.
        var tiles = shop.Items.ToDictionary(t => t.ProductId);
        Assert.False(tiles["soft_pack_large"].GameObject.ActiveSelf);
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("soft_pack_large", StringComparison.Ordinal) && e.Message.Contains("unknown price type 7", StringComparison.Ordinal));
        Assert.False(tiles["no_ads"].GameObject.ActiveSelf);

        // The tiles after the bad one are filled all the same, each in its own mode.
        var progress = tiles["soft_pack_progress"];
        Assert.True(progress.GameObject.ActiveSelf);
        Assert.Equal("1.99 USD", progress.PriceRealTxt!.Value);
        Assert.True(progress.Item!.RealPriceModeObjs[0].ActiveSelf);
        Assert.False(progress.Item.SoftPriceModeObjs[0].ActiveSelf);
        Assert.True(progress.Item.DiscountObjs[0].ActiveSelf);
        Assert.Equal("-50%", progress.Item.DiscountTxt!.Value);
        var bomb = tiles["bomb_pack"];
        // The soft price is read from the definition, so it follows the content; the 45 further
        // down is the amount set above.
        Assert.Equal(bombs.PriceAmountInSoft.ToString(System.Globalization.CultureInfo.InvariantCulture), bomb.Item!.PriceSoftTxt!.Value);
        Assert.True(bomb.Item.SoftPriceModeObjs[0].ActiveSelf);
        Assert.False(bomb.Item.DiscountObjs[0].ActiveSelf);
        var hard = tiles["soft_pack_small"];
        Assert.Equal("45", hard.Item!.PriceHardTxt!.Value);
        Assert.True(hard.Item.HardPriceModeObjs[0].ActiveSelf);
        Assert.False(hard.Item.RealPriceModeObjs[0].ActiveSelf);
        Assert.Equal("Juggernaut + 500 coins", tiles["vehicle_juggernaut"].RewardsText!.Value);
    }

    [Fact]
    public void An_offer_raised_again_after_its_time_ran_out_keeps_its_button_hidden_and_an_offer_window_without_its_offer_shows_nothing()
    {
        var offers = _game.Container.Resolve<OffersController>();
        _game.Container.Resolve<LevelsPlayerData>().IncreaseFinishedLevelsCount();
        // Asserted so that a change in the offer's start conditions fails here and not in the
        // button checks below.
        Assert.True(offers.TryStartOffer("CoinsPile"));
        var offer = offers.FindOfferData("CoinsPile")!;
        var shop = OpenShop();
        Assert.True(shop.SoftOfferButton!.GameObject.ActiveSelf);

        // Its time runs out while it stays active in the record; raising it again brings no 00:00:00 button.
        offer.FirstShowTime = offers.Now.AddSeconds(-offer.Def.Duration - 5);
        // Hidden by hand, so that if the button is up after the next step, only the second raising
        // can have shown it.
        shop.SoftOfferButton.GameObject.SetActive(false);
        Assert.True(offers.TryStartOffer(offer));
        Assert.Equal(EOfferStatus.Active, offer.Status);
        _game.Step();
        Assert.False(shop.SoftOfferButton.GameObject.ActiveSelf);

        // A window whose offer is not configured logs and stays empty instead of failing.
        using var log = Log.Capture();
        // The window is shown first with its usual offer; the second Show makes it look up the id
        // put in between.
        var fresh = _game.Windows.ShowWindowSafe<SoftScreenUIWindow>(true, null)!;
        fresh.OfferId = "Gone";
        fresh.Show(null);
        _game.Run(0.5f);
        Assert.Null(fresh.OfferData);
        Assert.False(fresh.IsCounting);
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("\"Gone\"", StringComparison.Ordinal));
        Assert.DoesNotContain(log.Entries, e => e.Level == LogLevel.Exception);
    }

    [Fact]
    public void The_popups_readiness_poll_ends_with_the_popup()
    {
        var ads = _game.Game.Publisher.Ads;
        // Set before the popup opens, so that its first look for an ad already fails and it starts
        // polling.
        ads.SimulateNoFill = true;
        var popup = _game.Windows.ShowWindowSafe<NotEnoughMoneyPopup>(false, null)!;
        _game.Run(0.5f);
        Assert.False(popup.IsReady);
        Assert.True(popup.IsPolling);
        Assert.True(popup.SpinnerIcon!.ActiveSelf);

        _game.TapEscape();
        Assert.True(_game.RunUntil(() => popup.IsDestroyed, 3f));
        Assert.False(popup.IsPolling);
        // The capture starts once the popup is gone. Ads become available again after that, and a
        // poll still alive would have half a second to touch the destroyed popup and log an error.
        using var log = Log.Capture();
        ads.SimulateNoFill = false;
        _game.Run(0.5f);
        Assert.DoesNotContain(log.Entries, e => e.Level is LogLevel.Error or LogLevel.Exception);
    }

    [Fact]
    public void The_shops_back_brings_the_start_screen_and_the_bonuses_screen_it_was_opened_over()
    {
        // The bonuses screen is up from the start here, which makes it part of what the shop has
        // to bring back.
        Assert.True(_game.IsShowing<BonusesScreenUIWindow>());
        var shop = OpenShop();
        Assert.False(_game.IsShowing<BonusesScreenUIWindow>());
        shop.GoBack();
        _game.Step();
        Assert.True(_game.IsShowing<StartScreenUIWindow>());
        Assert.True(_game.IsShowing<BonusesScreenUIWindow>());

        // Second round without the bonuses screen: going back must restore what was there before,
        // not open that screen every time. It leaves by Esc, so both ways out are covered.
        _game.Windows.HideWindowSafe<BonusesScreenUIWindow>();
        shop = OpenShop();
        _game.TapEscape();
        _game.Run(0.5f);
        Assert.True(_game.IsShowing<StartScreenUIWindow>());
        Assert.False(_game.IsShowing<BonusesScreenUIWindow>());
        Assert.False(_game.IsShowing<ShopScreenUIWindow>());
    }

    [Fact]
    public void Esc_on_the_purchase_card_cancels_the_purchase_and_leaves_the_shop_where_it_is()
    {
        var shop = OpenShop();
        var buy = shop.Items.First(t => t.ProductId == "soft_pack_small").GetComponentsInChildren<AnimatedButton>().Single(b => b.GameObject.Name == "Buy");
        _game.Tap(buy);
        var purchases = _game.Game.Publisher.Purchases;
        // The tap does not open the card at once, since a button acts only after its press
        // animation, hence the wait.
        Assert.True(_game.RunUntil(() => purchases.CurrentCard is not null, 2f));
        var card = purchases.CurrentCard!;

        _game.TapEscape();
        Assert.True(card.IsClosed);
        Assert.False(purchases.IsPurchasing);
        // Half a second gives the shop time to close, had the same key press reached it too.
        _game.Run(0.5f);
        Assert.True(_game.IsShowing<ShopScreenUIWindow>());
        Assert.Equal(0, _game.Container.Resolve<PlayerSoftCurrencyData>().Count);

        // With the card gone, the next Esc belongs to the shop and closes it.
        _game.TapEscape();
        _game.Run(0.5f);
        Assert.False(_game.IsShowing<ShopScreenUIWindow>());
        Assert.True(_game.IsShowing<StartScreenUIWindow>());
    }

    [Fact]
    public void An_offer_window_opened_from_the_shop_goes_back_to_the_shop_whose_back_still_returns_to_the_start_screen()
    {
        var shop = OpenShop();
        Assert.False(shop.SoftOfferButton!.GameObject.ActiveSelf);

        // The offer starts while the shop shows: its hidden button comes up and counts.
        _game.Container.Resolve<LevelsPlayerData>().IncreaseFinishedLevelsCount();
        Assert.True(_game.Container.Resolve<OffersController>().TryStartOffer("CoinsPile"));
        _game.Step();
        Assert.True(shop.SoftOfferButton.GameObject.ActiveSelf);
        Assert.True(shop.SoftOfferButton.IsTracking);

        shop.OpenSoftOffer();
        var offer = _game.Showing<SoftScreenUIWindow>();
        Assert.False(_game.IsShowing<ShopScreenUIWindow>());
        // This IsShowing belongs to the window and is true while it comes in; the game's
        // IsShowing<T>() tells whether such a window is up. Esc is sent only after the first has
        // cleared.
        Assert.True(_game.RunUntil(() => !offer.IsShowing, 5f));
        _game.TapEscape();
        Assert.True(_game.RunUntil(() => _game.IsShowing<ShopScreenUIWindow>() && !_game.IsShowing<SoftScreenUIWindow>(), 5f));
        // The shop pauses the game, and the pause must outlast the trip to the offer window; the
        // scale returns to 1 only with the start screen.
        Assert.Equal(0f, _game.World.Time.TimeScale);

        // Fetched again, so the check does not depend on the first shop object being the one that
        // came back.
        shop = _game.Showing<ShopScreenUIWindow>();
        Assert.True(_game.RunUntil(() => !shop.IsShowing, 5f));
        _game.TapEscape();
        Assert.True(_game.RunUntil(() => _game.IsShowing<StartScreenUIWindow>() && !_game.IsShowing<ShopScreenUIWindow>(), 5f));
        Assert.Equal(1f, _game.World.Time.TimeScale);
    }

    [Fact]
    public void The_boss_switch_goes_to_the_next_boss_level_and_back_to_the_regular_level_behind_the_cover()
    {
        var levels = _game.Container.Resolve<LevelsPlayerData>();
        var commands = _game.Container.Resolve<CommandExecutor>();
        Assert.False(levels.IsBossLevelCurrent);

        // The same command serves both directions: it goes to the boss when a regular level is
        // current, and back when a boss level is.
        var toBoss = new SwitchBossCommand(_game.Levels, levels, _game.Windows);
        commands.Execute(toBoss);
        Assert.True(_game.RunUntil(() => toBoss.IsCompleted, 30f));
        Assert.True(levels.IsBossLevelCurrent);
        Assert.True(_game.Levels.IsBossLevel);
        Assert.False(_game.IsShowing<TransitionScreenUIWindow>());

        // A new command is needed for the way back, as IsCompleted is already true on the first
        // and would end the wait at once.
        var back = new SwitchBossCommand(_game.Levels, levels, _game.Windows);
        commands.Execute(back);
        Assert.True(_game.RunUntil(() => back.IsCompleted, 30f));
        Assert.False(levels.IsBossLevelCurrent);
        Assert.Equal("Level_1", _game.Level.Config.Name);
    }

    private ShopScreenUIWindow OpenShop()
    {
        // The command is run directly, not by a button, so the start screen has to be up first.
        // Showing follows without a step, which relies on the window existing when Execute
        // returns.
        Assert.True(_game.RunUntil(() => _game.IsShowing<StartScreenUIWindow>(), 10f));
        _game.Container.Resolve<CommandExecutor>().Execute<OpenShopCommand>();
        var shop = _game.Showing<ShopScreenUIWindow>();
        Assert.True(_game.RunUntil(() => !shop.IsShowing, 5f));
        return shop;
    }
}
