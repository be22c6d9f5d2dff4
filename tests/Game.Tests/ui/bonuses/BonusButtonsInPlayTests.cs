using System.Numerics;
using Autofac;
using Engine.Storage;
using Game.Testing;
using Halvrick.Core.Levels;
using Halvrick.Inputs;
using Halvrick.PlayerDataSystem;
using Halvrick.UI;
using Halvrick.Vehicles;
using Newtonsoft.Json.Linq;

namespace Game.Tests.UI.Bonuses;

/// <summary>
/// The bonus buttons of the old booster mode in the real game, headless, tapped as a player taps them on the
/// start screen: the free take, the owned stock, the coins and the rewarded advertisement, each put on the
/// vehicle of the race to come (or not), and what the stock stores.
/// </summary>
public sealed class BonusButtonsInPlayTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("halvrick-bonus-buttons-").FullName;
    private readonly InMemoryPreferenceStore _store = new();
    private HeadlessGame? _game;

    public BonusButtonsInPlayTests() =>
        File.WriteAllText(Path.Combine(_folder, "remote-config.override.json"), """{ "boosters_config": "{\"Mode\":0}" }""");

    public static TheoryData<string, bool, int, int, BonusButton.State, bool, int, int> Paths => new()
    {
        // path, shown before, owned, coins, state, taken, owned after, coins after
        { "free", false, 0, 0, BonusButton.State.Free, true, 0, 0 },
        { "owned", true, 2, 0, BonusButton.State.Charged, true, 1, 0 },
        { "coins", true, 0, 500, BonusButton.State.Normal, true, 0, 370 },
        { "ad watched", true, 0, 80, BonusButton.State.Ads, true, 0, 80 },
        { "ad skipped", true, 0, 80, BonusButton.State.Ads, false, 0, 80 },
    };

    public void Dispose()
    {
        _game?.Dispose();
        Directory.Delete(_folder, recursive: true);
    }

    [Theory]
    [MemberData(nameof(Paths))]
    public void A_bonus_button_puts_its_bonus_on_the_vehicle_free_from_the_stock_for_coins_or_for_a_watched_ad(
        string path, bool shownBefore, int owned, int coins, BonusButton.State state, bool taken, int ownedAfter, int coinsAfter)
    {
        var game = _game = HeadlessGame.Boot(new HeadlessGameOptions { Preferences = _store, DataFolder = _folder });
        var shield = Stock(game, "Shield");

        // An unshown bomb, first in stock order, takes the pop-up, so the unshown shield stays on its button.
        Stock(game, "Bomb").IsShown = shownBefore;
        shield.IsShown = shownBefore;
        shield.Amount = owned;
        game.Container.Resolve<PlayerBonusesData>().SaveData();
        game.Container.Resolve<PlayerSoftCurrencyData>().Set(coins);
        var window = ShowBonusesScreen(game);
        var button = ButtonOf(window, "Shield");
        Assert.Equal(state, button.CurrentState);
        Assert.True(button.GameObject.ActiveSelf);
        Assert.Equal(!shownBefore, window.BonusesPanel!.BonusPopupPanel!.GameObject.ActiveSelf);

        Assert.True(game.TryTapButton(window, button, "Button"), $"the {path} button could not be tapped: {game.Describe()}");
        if (state == BonusButton.State.Ads)
        {
            var ads = game.Game.Publisher.Ads;
            Assert.True(game.RunUntil(() => ads.CurrentAd is not null, 2f), "no advertisement came up");
            var card = ads.CurrentAd!;
            if (taken)
            {
                Assert.True(game.RunUntil(() => card.CountdownFinished, 60f));
            }

            card.Close();
            game.Run(0.2f);
        }

        // The tap was the button's: the race still waits for the launch tap.
        Assert.True(game.IsShowing<StartScreenUIWindow>(), $"the tap on a bonus button launched the race: {game.Describe()}");
        Assert.Equal(taken, AppliedIds(game).Contains("Shield"));
        Assert.Equal((ownedAfter, coinsAfter), (shield.Amount, game.Container.Resolve<PlayerSoftCurrencyData>().Count));

        // With no second bonus allowed, a take shrinks the panel away and switches it off; a skipped ad leaves it to try again.
        var panel = window.BonusesPanel;
        Assert.Equal(!taken, game.RunUntil(() => !panel.GameObject.ActiveSelf, 1f) == false);
        Assert.Equal(Vector3.One, panel.Transform.LocalScale);
        if (!taken)
        {
            Assert.Equal(BonusButton.State.Ads, button.CurrentState);
        }

        var stored = StoredBonus(_store, "Shield");
        Assert.True((bool)stored["IsShown"]!, "a bonus taken free stays free for the next take");
        var received = game.AnalyticsLines.Select(JObject.Parse).Where(e => (string?)e["name"] == "item_received" && (string?)e["payload"]!["item_id"] == "Shield").ToList();
        Assert.Equal(taken && path != "owned" ? 1 : 0, received.Count);
    }

    [Fact]
    public void The_first_new_bonus_comes_free_in_the_pop_up_once_and_closing_it_brings_its_button_back()
    {
        var game = _game = HeadlessGame.Boot(new HeadlessGameOptions { Preferences = _store, DataFolder = _folder });
        var window = game.Showing<BonusesScreenUIWindow>();
        var panel = window.BonusesPanel!;
        var popup = panel.BonusPopupPanel!;

        // A new player: the bomb (first open in stock order) in the pop-up, stored shown at once; the shield free on its button.
        Assert.True(popup.GameObject.ActiveSelf);
        Assert.Equal("Bomb", popup.Data!.Id);
        Assert.True((bool)StoredBonus(_store, "Bomb")["IsShown"]!);
        Assert.False(ButtonOf(window, "Bomb").GameObject.ActiveSelf);
        Assert.Equal(BonusButton.State.Free, ButtonOf(window, "Shield").CurrentState);
        Assert.DoesNotContain(panel.BonusesButtons, b => b.Data!.Id == "RocketLauncher");

        Assert.True(game.TryTapButton(window, popup, "Close"));
        Assert.False(popup.GameObject.ActiveSelf);
        Assert.True(ButtonOf(window, "Bomb").GameObject.ActiveSelf);

        // The next show presents the next unshown bonus; the pop-up's take puts it on the vehicle and the panel away.
        window = ShowBonusesScreen(game);
        popup = window.BonusesPanel!.BonusPopupPanel!;
        Assert.Equal("Shield", popup.Data!.Id);
        Assert.True(ButtonOf(window, "Bomb").GameObject.ActiveSelf);
        var panelShown = window.BonusesPanel.Transform;
        Assert.True(game.TryTapButton(window, popup, "Take"));
        Assert.Contains("Shield", AppliedIds(game));

        // It shrinks away, then is switched off with its size back for its next showing.
        game.Run(BonusHideAnimation.Seconds * 0.9f);
        Assert.True(panelShown.GameObject.ActiveSelf && panelShown.LocalScale.X < 0.8f, $"the panel does not shrink away: {panelShown.LocalScale}");
        Assert.True(game.RunUntil(() => !panelShown.GameObject.ActiveSelf, 1f), "the panel stayed after the take");
        Assert.Equal(Vector3.One, panelShown.LocalScale);
    }

    [Fact]
    public void The_stock_what_was_shown_and_the_used_bonus_counters_survive_a_restart()
    {
        var game = _game = HeadlessGame.Boot(new HeadlessGameOptions { Preferences = _store, DataFolder = _folder });
        var window = ShowBonusesScreen(game);
        Assert.True(game.TryTapButton(window, window.BonusesPanel!.BonusPopupPanel!, "Take"));
        Assert.Contains("Shield", AppliedIds(game));
        var stock = game.Container.Resolve<PlayerBonusesData>();
        stock.Bonuses.Single(b => b.Id == "Bomb").Amount = 3;
        stock.SaveData();
        Assert.Equal(1, UsedShields());
        game.Dispose();

        game = _game = HeadlessGame.Boot(new HeadlessGameOptions { Preferences = _store, DataFolder = _folder });
        stock = game.Container.Resolve<PlayerBonusesData>();
        Assert.Equal((3, true), (stock.Bonuses.Single(b => b.Id == "Bomb").Amount, stock.Bonuses.Single(b => b.Id == "Bomb").IsShown));
        Assert.Equal((1, true), (stock.Bonuses.Single(b => b.Id == "Shield").Amount, stock.Bonuses.Single(b => b.Id == "Shield").IsShown));

        // The shield taken in the race the quit cut short comes back on the vehicle of the next load, and
        // counts as one more use on the counter kept from before.
        Assert.Contains("Shield", AppliedIds(game));
        Assert.Equal(2, UsedShields());
    }

    private int UsedShields() =>
        (int?)JObject.Parse(_store.GetString(PlayerDataProvider.PlayerDataPrefsKeyPrefix + "AnalyticsPlayerData")!)["UsedBonuses"]?["Shield"] ?? 0;

    private static PlayerBonusData Stock(HeadlessGame game, string id) =>
        game.Container.Resolve<PlayerBonusesData>().Bonuses.Single(b => b.Id == id);

    private static BonusButton ButtonOf(BonusesScreenUIWindow window, string id) =>
        window.BonusesPanel!.BonusesButtons.OfType<BonusButton>().Single(b => b.Data!.Id == id);

    private static JObject StoredBonus(InMemoryPreferenceStore store, string id)
    {
        var record = JObject.Parse(store.GetString(PlayerDataProvider.PlayerDataPrefsKeyPrefix + nameof(PlayerBonusesData))!);
        return (JObject)record["Bonuses"]!.Single(b => (string?)b["Id"] == id);
    }

    private static string[] AppliedIds(HeadlessGame game)
    {
        var vehicle = game.Container.Resolve<PlayerVehicleController>().Vehicle;
        Assert.True(game.Flow.TryGetLevelFlowComponent<LevelBonusesProcessor>(out var bonuses));
        return [.. (bonuses.GetAppliedBonuses(vehicle) ?? []).Select(d => d.Id)];
    }

    /// <summary>The bonuses screen put up again over a vehicle with nothing on it, as at the next race.</summary>
    private static BonusesScreenUIWindow ShowBonusesScreen(HeadlessGame game)
    {
        Assert.True(game.Flow.TryGetLevelFlowComponent<LevelBonusesProcessor>(out var bonuses));
        bonuses.DisposeBonuses(true);
        game.Windows.HideWindowSafe<BonusesScreenUIWindow>();
        game.Run(0.5f);
        var window = game.Windows.ShowWindowSafe<BonusesScreenUIWindow>()!;
        Assert.True(game.RunUntil(() => !window.IsShowing, 2f));
        return window;
    }
}
