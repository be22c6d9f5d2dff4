using Autofac;
using Engine.Core;
using Engine.Storage;
using Game.Testing;
using Halvrick.Commands;
using Halvrick.Core.Levels.Commands;
using Halvrick.Meta.Offers;
using Halvrick.PlayerDataSystem;
using Halvrick.Sound;
using Halvrick.UI;
using Halvrick.UISystem;
using Halvrick.Vehicles;

namespace Game.Tests.UI.Meta;

/// <summary>
/// A new player's road through the screens around the races, in the real game headless: the shop and a coin
/// pack bought through the local purchase card, the settings with the music turned off and the privacy page,
/// the new vehicle bought once the coins suffice, the rewarded coins taken until the quota is used up, and
/// an offer window with its countdown. The balance, the stored records and the analytics lines are checked
/// after every step, and across restarts.
/// </summary>
public sealed class MetaScreensWalkTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("halvrick-screens-").FullName;
    private readonly InMemoryPreferenceStore _store = new();
    private HeadlessGame? _game;

    private HeadlessGame Game => _game ?? throw new InvalidOperationException("The game is not running.");

    public void Dispose()
    {
        _game?.Dispose();
        Directory.Delete(_folder, recursive: true);
    }

    [Fact]
    public void A_new_player_walks_the_shop_the_settings_the_new_vehicle_the_rewarded_coins_and_an_offer()
    {
        var start = Restart();
        Assert.Equal(0, Balance);
        Assert.Equal(StartScreenPopup.None, start.OpenedPopup);

        // The shop, over everything, with the game paused; a coin pack bought through the purchase card.
        var shop = OpenShop(start);
        BuyInShop(shop, "soft_pack_small");
        Assert.Equal(1000, Balance);
        Assert.Equal("""{"Count":1000}""", Stored("PlayerSoftCurrencyData"));
        AssertAnalytics("\"name\":\"soft_currency_income\"", "\"amount\":1000,\"balance_before\":0");
        TapOnTop(shop, "Back");
        Assert.True(Game.RunUntil(() => Game.IsShowing<StartScreenUIWindow>() && !Game.IsShowing<ShopScreenUIWindow>(), 5f));
        Assert.Equal(1f, Game.World.Time.TimeScale);

        // The settings: the music off, closed with Esc, and the privacy page handed to the browser.
        var settings = OpenSettings();
        Assert.Equal(0f, Game.World.Time.TimeScale);
        Assert.True(settings.MusicToggle!.IsOn);
        TapOnTop(settings, "Music");
        Assert.False(settings.MusicToggle.IsOn);
        Assert.True(Game.Container.Resolve<SoundController>().MuteMusic);
        Assert.Contains("\"MuteMusic\":true", Stored("SettingsPlayerData"), StringComparison.Ordinal);
        Assert.Contains("\"MuteSounds\":false", Stored("SettingsPlayerData"), StringComparison.Ordinal);
        TapOnTop(settings, "Privacy policy");
        Assert.Equal(["https://example.com/halvrick/privacy"], Game.OpenedPages.Opened.Select(u => u.AbsoluteUri));
        Game.TapEscape();
        Assert.True(Game.RunUntil(() => !Game.IsShowing<SettingsScreenUIWindow>(), 5f));
        Assert.Equal(1f, Game.World.Time.TimeScale);

        // Still off after a restart, on the switch and in the mixer's state. Meanwhile the player has bought
        // every upgrade of the first vehicle but its very last step (its tier-ups are the garage's to show).
        var leftStep = StoreAllButTheLastStep();
        start = Restart();
        Assert.True(Game.Container.Resolve<SoundController>().MuteMusic);
        settings = OpenSettings();
        Assert.False(settings.MusicToggle!.IsOn);
        Assert.True(settings.SoundsToggle!.IsOn);
        TapOnTop(settings, "Close");
        Assert.True(Game.RunUntil(() => !Game.IsShowing<SettingsScreenUIWindow>(), 5f));

        // The last step bought: the next vehicle is proposed 400 ms later, with a buy token.
        var vehicles = Game.Container.Resolve<VehicleDataProvider>();
        Assert.False(vehicles.IsVehicleMaxed());
        Assert.False(start.NewVehiclePanelObj!.ActiveSelf);
        vehicles.IncreaseTier(leftStep, null, Publisher.ItemSourceType.SoftCurrency);
        Assert.True(vehicles.IsVehicleMaxed());
        Game.Run(0.2f);
        Assert.False(start.NewVehiclePanelObj.ActiveSelf);
        Assert.True(Game.RunUntil(() => start.NewVehiclePanelObj.ActiveSelf, 0.5f));
        Assert.Equal("Rammer", start.PurchasePanel!.VehicleConfig!.Id);
        Assert.True(vehicles.HasBuyTokens());

        // 1000 coins do not pay 1500: the popup, then the shop from it, a bigger pack, and back.
        Press(start, "Buy vehicle");
        var popup = Game.Showing<NotEnoughMoneyPopup>();
        Assert.Equal(1000, Balance);
        Assert.False(vehicles.IsVehicleOwned("Rammer"));
        Assert.False(popup.RewardedButton!.GameObject.ActiveSelf);
        TapOnTop(popup, "Shop");
        shop = Game.Showing<ShopScreenUIWindow>();
        Assert.False(Game.IsShowing<NotEnoughMoneyPopup>());
        BuyInShop(shop, "soft_pack_large");
        Assert.Equal(7000, Balance);
        TapOnTop(shop, "Back");
        Assert.True(Game.RunUntil(() => Game.IsShowing<StartScreenUIWindow>() && !Game.IsShowing<ShopScreenUIWindow>(), 5f));
        start = Game.Showing<StartScreenUIWindow>();
        Assert.True(Game.RunUntil(() => start.NewVehiclePanelObj!.ActiveSelf, 2f));
        Press(start, "Buy vehicle");
        Assert.True(Game.RunUntil(() => vehicles.GetCurrentVehicleConfig()?.Id == "Rammer", 10f));
        Assert.Equal(5500, Balance);
        Assert.True(vehicles.IsVehicleOwned("Rammer"));
        Assert.False(vehicles.HasBuyTokens());
        Assert.False(start.NewVehiclePanelObj!.ActiveSelf);
        AssertAnalytics("\"name\":\"soft_currency_outcome\"", "buy_vehicle_Rammer");

        // The rewarded coins twice within the try's quota of 2, then the button is gone, also after a restart.
        TakeRewardedCoins(start);
        Assert.Equal(5600, Balance);
        Assert.Equal("""{"Level":0,"CountPerTry":1,"CountPerLevel":1,"TryCount":0}""", Stored("MainScreenRewardedPlayerData"));
        AssertAnalytics("\"name\":\"soft_currency_income\"", "\"placement\":\"ad_rewarded_mainmenu_money\"");
        TakeRewardedCoins(start);
        Assert.Equal(5700, Balance);
        Assert.Equal("""{"Level":0,"CountPerTry":2,"CountPerLevel":2,"TryCount":0}""", Stored("MainScreenRewardedPlayerData"));
        Assert.False(RewardedButton(start).ButtonObject!.ActiveSelf);
        start = Restart();
        Assert.False(RewardedButton(start).ButtonObject!.ActiveSelf);
        Assert.Equal(5700, Balance);

        // An offer due: the start screen opens its window after coming in, with the countdown running (on the
        // real clock, so a slow machine may have taken a minute or two off it by the time it is read).
        var offers = Game.Container.Resolve<OffersController>();
        Game.Container.Resolve<LevelsPlayerData>().IncreaseFinishedLevelsCount();
        Assert.True(offers.TryStartOffer("CoinsPile"));
        NewAnalytics();
        Game.Windows.ShowWindowSafe<StartScreenUIWindow>(true, null);
        Assert.True(Game.RunUntil(() => Game.IsShowing<SoftScreenUIWindow>(), 5f));
        var offer = Game.Showing<SoftScreenUIWindow>();
        Assert.False(Game.IsShowing<StartScreenUIWindow>());
        Assert.Matches(@"^00:(2\d:\d\d|30:00)$", offer.TimerLabel!.Value);
        Assert.Equal("-50%", offer.DiscountLabel!.Value);
        Assert.Contains("\"Id\":\"CoinsPile\"", Stored("OffersSaveData"), StringComparison.Ordinal);
        Assert.NotEqual(default, offers.FindOfferData("CoinsPile")!.LastShowTime);
        AssertAnalytics("offer_received", "CoinsPile");

        // Back: the start screen again, with the offer's button counting and no second popup.
        TapOnTop(offer, "Back");
        Assert.True(Game.RunUntil(() => Game.IsShowing<StartScreenUIWindow>() && !Game.IsShowing<SoftScreenUIWindow>(), 5f));
        start = Game.Showing<StartScreenUIWindow>();
        Game.Run(1f);
        Assert.True(start.SkipPopups);
        Assert.False(Game.IsShowing<SoftScreenUIWindow>());
        Assert.True(start.SoftOfferButton!.GameObject.ActiveSelf);
        Assert.Matches(@"^00:(2\d:\d\d|30:00)$", start.SoftOfferButton.TimerLabel!.Value);
        Assert.False(start.NoAdsButton!.GameObject.ActiveSelf);
    }

    private int _analyticsSeen;

    private int Balance => Game.Container.Resolve<PlayerSoftCurrencyData>().Count;

    private static MainScreenRewardedButton RewardedButton(StartScreenUIWindow start) =>
        start.GetComponentInChildren<MainScreenRewardedButton>(includeInactive: true) ?? throw new InvalidOperationException("The start screen has no rewarded button.");

    private StartScreenUIWindow Restart()
    {
        _game?.Dispose();
        _game = HeadlessGame.Boot(new HeadlessGameOptions { Preferences = _store, DataFolder = _folder, FrameSeconds = 1f / 30f });
        Assert.True(Game.RunUntil(() => Game.IsShowing<StartScreenUIWindow>() && !Game.Showing<StartScreenUIWindow>().IsShowing, 10f));
        _analyticsSeen = Game.AnalyticsLines.Length;
        return Game.Showing<StartScreenUIWindow>();
    }

    /// <summary>The analytics lines written since the last look.</summary>
    private string[] NewAnalytics()
    {
        var lines = Game.AnalyticsLines;
        var fresh = lines[_analyticsSeen..];
        _analyticsSeen = lines.Length;
        return fresh;
    }

    /// <summary>One of the analytics lines written since the last look holds every part given.</summary>
    private void AssertAnalytics(params string[] parts)
    {
        var lines = NewAnalytics();
        Assert.True(lines.Any(l => parts.All(p => l.Contains(p, StringComparison.Ordinal))), $"No line with {string.Join(" and ", parts)} in:\n{string.Join("\n", lines)}");
    }

    private string Stored(string record) => _store.GetString("PlayerData_" + record) ?? string.Empty;

    private ShopScreenUIWindow OpenShop(StartScreenUIWindow start)
    {
        Press(start, "Shop");
        Assert.True(Game.RunUntil(() => Game.IsShowing<ShopScreenUIWindow>(), 2f));
        var shop = Game.Showing<ShopScreenUIWindow>();
        Assert.True(Game.RunUntil(() => !shop.IsShowing, 5f));
        Assert.False(Game.IsShowing<StartScreenUIWindow>());
        Assert.Equal(0f, Game.World.Time.TimeScale);
        return shop;
    }

    private SettingsScreenUIWindow OpenSettings()
    {
        // The settings button sits among the main screen's widgets; it runs this command.
        Game.Container.Resolve<CommandExecutor>().Execute<OpenSettingsCommand>();
        Game.Step();
        var settings = Game.Showing<SettingsScreenUIWindow>();
        Assert.True(Game.RunUntil(() => !settings.IsShowing, 5f));
        return settings;
    }

    /// <summary>Taps a button of the window on top and lets the button act.</summary>
    private void TapOnTop(UIWindowBase window, string name)
    {
        Game.TapButton(window, name);
        Game.Run(0.3f);
    }

    /// <summary>Taps a button of a window that is in, whether or not the bonuses screen lies over it (its taps go through).</summary>
    private void Press(UIWindowBase window, string name)
    {
        Assert.True(Game.RunUntil(() => !window.IsShowing, 5f));
        var button = window.GetComponentsInChildren<AnimatedButton>().FirstOrDefault(b => b.GameObject.Name == name && b.GameObject.ActiveInHierarchy)
            ?? throw new InvalidOperationException($"{window.GetType().Name} shows no button \"{name}\"");
        Game.Tap(button);

        // A button acts when its squash has played.
        Game.Run(0.3f);
    }

    private void BuyInShop(ShopScreenUIWindow shop, string productId)
    {
        Assert.True(Game.RunUntil(() => !shop.IsShowing, 5f));
        var tile = shop.Items.Single(t => t.ProductId == productId);
        Assert.True(tile.GameObject.ActiveSelf);
        var buy = tile.GetComponentsInChildren<AnimatedButton>().Single(b => b.GameObject.Name == "Buy");
        Game.Tap(buy);
        var purchases = Game.Game.Publisher.Purchases;
        Assert.True(Game.RunUntil(() => purchases.CurrentCard is not null, 2f));
        purchases.CurrentCard!.Choose(0);
        Game.Step();
    }

    /// <summary>Puts the current vehicle on its last tier with every step bought but one, straight in its stored record; the kind left comes back.</summary>
    private VehicleUpgradeType StoreAllButTheLastStep()
    {
        var vehicles = Game.Container.Resolve<VehicleDataProvider>();
        var cars = Game.Container.Resolve<PlayerCarsData>();
        var state = cars.GetCurrentCarUpgradeState();
        state.tier = vehicles.GetVehicleMaxTier();
        var upgrades = vehicles.GetUpgrades();
        foreach (var upgrade in upgrades)
        {
            state.SetTier(upgrade.UpgradeType, vehicles.GetMaxTier(upgrade.UpgradeType));
        }

        var last = upgrades[^1].UpgradeType;
        state.SetTier(last, vehicles.GetMaxTier(last) - 1);
        cars.SaveData();
        return last;
    }

    private void TakeRewardedCoins(StartScreenUIWindow start)
    {
        var button = RewardedButton(start);
        Assert.True(Game.RunUntil(() => button.IsReady, 5f));
        Press(start, "Free coins");
        var ads = Game.Game.Publisher.Ads;
        Assert.True(Game.RunUntil(() => ads.CurrentAd is { CountdownFinished: true }, 10f));
        ads.CurrentAd!.Close();
        Assert.True(Game.RunUntil(() => Game.Container.Resolve<PlayerSoftCurrencyData>().DisplayCount == Balance, 5f));
        Game.Step();
    }
}
