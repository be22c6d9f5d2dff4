/*
 * Sends Esc while an ad card lies over a game window and checks who takes the key. A rewarded ad
 * cut short pays nothing, a finished one pays its coins, and an interstitial still counting keeps
 * its card. Each test waits for the start screen and declines offers before it brings up an ad.
 */
using Autofac;
using Engine.Storage;
using Game.Testing;
using Halvrick.PlayerDataSystem;
using Halvrick.UI;

namespace Game.Tests.UI.Meta;

/// <summary>The back key on the publisher's cards over the game's windows, in the real game, headless.</summary>
public sealed class PublisherCardsBackKeyTests : IDisposable
{
    private readonly InMemoryPreferenceStore _store = new();
    private readonly HeadlessGame _game;

    public PublisherCardsBackKeyTests() =>
        _game = HeadlessGame.Boot(new HeadlessGameOptions { Preferences = _store, FrameSeconds = 1f / 30f });

    public void Dispose() => _game.Dispose();

    [Fact]
    public void Esc_skips_a_rewarded_ad_still_counting_with_nothing_granted_and_closes_a_finished_one_as_its_button_does()
    {
        Assert.True(_game.RunUntil(() => _game.IsShowing<StartScreenUIWindow>(), 10f));
        _game.DeclineOffers();
        var start = _game.Showing<StartScreenUIWindow>();
        var rewarded = start.GetComponentInChildren<MainScreenRewardedButton>(includeInactive: true)!;
        var balance = _game.Container.Resolve<PlayerSoftCurrencyData>();
        var ads = _game.Game.Publisher.Ads;
        Assert.True(_game.RunUntil(() => rewarded.IsReady, 5f));
        var quota = Stored("MainScreenRewardedPlayerData");

        TapFreeCoins(start);
        // The wait ends as soon as the card exists, so Esc arrives while the countdown is still
        // running.
        Assert.True(_game.RunUntil(() => ads.CurrentAd is not null, 2f), _game.Describe());
        _game.TapEscape();
        Assert.Null(ads.CurrentAd);
        // A reward paid late would show up within this second.
        _game.Run(1f);
        Assert.Equal(0, balance.Count);
        Assert.Equal(quota, Stored("MainScreenRewardedPlayerData"));
        Assert.True(_game.IsShowing<StartScreenUIWindow>());
        // The button must still be offered, because the second half of the test taps it again.
        Assert.True(rewarded.ButtonObject!.ActiveSelf);

        // Once the ad has run to its end the reward is earned: Esc closes the card as its close button would.
        TapFreeCoins(start);
        Assert.True(_game.RunUntil(() => ads.CurrentAd is { CountdownFinished: true }, 10f));
        _game.TapEscape();
        Assert.Null(ads.CurrentAd);
        // The balance was 0 until now, so it must equal the configured amount; the wait allows for
        // coins that arrive some frames after the card closes.
        Assert.True(_game.RunUntil(() => balance.Count == rewarded.Config.amount, 3f));
        Assert.True(_game.IsShowing<StartScreenUIWindow>());
    }

    [Fact]
    public void Esc_on_an_interstitial_still_counting_stays_on_the_card_and_never_reaches_the_window_beneath()
    {
        Assert.True(_game.RunUntil(() => _game.IsShowing<StartScreenUIWindow>(), 10f));
        _game.DeclineOffers();
        _game.Container.Resolve<Halvrick.Commands.CommandExecutor>().Execute<Halvrick.Core.Levels.Commands.OpenShopCommand>();
        var shop = _game.Showing<ShopScreenUIWindow>();
        Assert.True(_game.RunUntil(() => !shop.IsShowing, 5f));
        var ads = _game.Game.Publisher.Ads;
        var closed = false;
        // The callback runs when the ad closes, so the flag staying false shows that Esc did not
        // end it unseen.
        Assert.True(ads.ShowInterstitial("test", 0, () => closed = true));

        _game.TapEscape();
        _game.Run(0.5f);
        Assert.NotNull(ads.CurrentAd);
        Assert.False(closed);
        Assert.True(_game.IsShowing<ShopScreenUIWindow>());
    }

    /// <summary>The start screen lies under the bonuses column, so its buttons are tapped by place rather than as the top window's.</summary>
    private void TapFreeCoins(StartScreenUIWindow start)
    {
        Assert.True(_game.RunUntil(() => !start.IsShowing, 5f));
        // Hidden buttons of the same name are passed over, since a tap needs one that is on
        // screen.
        _game.Tap(start.GetComponentsInChildren<AnimatedButton>().First(b => b.GameObject.Name == "Free coins" && b.GameObject.ActiveInHierarchy));
        // Leaves time for the press animation, after which the button acts.
        _game.Run(0.3f);
    }

    private string? Stored(string key) => _store.GetString(key);
}
