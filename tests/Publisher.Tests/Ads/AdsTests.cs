/*
 * Exercises LocalAds and LocalPremiumState against an in-memory setup, checking when an ad may
 * show, how it ends and what its caller is told. Most tests build an SdkFixture, create the ads
 * service on its world and store, show an ad, then move time with Seconds and press buttons with
 * Click. Outcomes are read from the caller's callback, the AdFinished event and the service's own
 * state. Callbacks are mostly counted or collected rather than flagged, so that a second call
 * would fail the test.
 */
using System.Numerics;
using Engine.Core;
using Engine.Storage;
using Engine.UI;

namespace Publisher.Tests.Ads;

public sealed class AdsTests
{
    /// <summary>
    /// Durations shared by the tests, whose waits are chosen around them: 1 second falls inside
    /// either countdown, 2.1 passes the interstitial's and 3.1 the rewarded ad's.
    /// </summary>
    private static readonly LocalAdsOptions Timing = new() { InterstitialSeconds = 2f, RewardedSeconds = 3f };

    /// <summary>
    /// The ways a rewarded ad can end; the theory below turns each into the steps that bring it
    /// about.
    /// </summary>
    public enum RewardedEnd
    {
        WatchedAndClosed,
        SkippedDuringCountdown,
        FailedOnScreen,
        RefusedForNoFill,
        TakenDownWithTheWorld,
    }

    /// <summary>
    /// During the countdown the close button is hidden and Close answers false, so neither route
    /// ends the ad early. After it, the first close calls back and a repeated one is refused.
    /// </summary>
    [Fact]
    public void Interstitial_closes_only_after_its_countdown_and_calls_back_once()
    {
        using var sdk = new SdkFixture();
        var ads = new LocalAds(sdk.World, sdk.Initialized(), new LocalPremiumState(sdk.Store), Timing);
        var closed = 0;
        var results = new List<AdResult>();
        ads.AdFinished += results.Add;

        Assert.True(ads.ShowInterstitial("ad_interstitial_levels", 0, () => closed++));
        var card = ads.CurrentAd!;
        sdk.Seconds(1f);
        Assert.False(card.CloseButton.GameObject.ActiveSelf);
        Assert.False(card.Close());

        // Together with the first second this makes 2.1, just past the 2-second countdown.
        sdk.Seconds(1.1f);
        Assert.True(card.CloseButton.GameObject.ActiveSelf);
        sdk.Click(card.CloseButton);
        Assert.Equal(1, closed);
        Assert.False(card.Close());
        sdk.Seconds(0.1f);

        Assert.Equal(1, closed);
        Assert.False(ads.IsShowingAd);
        Assert.True(card.GameObject.IsDestroyed);
        Assert.Equal(new AdResult(AdKind.Interstitial, "ad_interstitial_levels", AdOutcome.Viewed), Assert.Single(results));
    }

    /// <summary>
    /// The button is clicked once without an ad to prove it is reachable, so the unchanged count
    /// afterwards can only come from the card. That second click also ends the ad, which shows that
    /// the card received it.
    /// </summary>
    [Fact]
    public void The_ad_card_takes_the_clicks_meant_for_the_game_beneath()
    {
        using var sdk = new SdkFixture();
        var gameCanvas = UiBuilder.Canvas("Game", world: sdk.World);
        var gameClicks = 0;
        var gameButton = UiBuilder.Button(gameCanvas.Transform, "Play", "Play", new Vector2(0f, -135f), new Vector2(600f, 200f), () => gameClicks++);
        var ads = new LocalAds(sdk.World, sdk.Initialized(), new LocalPremiumState(sdk.Store), Timing);
        sdk.Click(gameButton);
        Assert.Equal(1, gameClicks);

        ads.ShowRewarded("ad_rewarded_bonus", _ => { });
        sdk.Click(gameButton);

        Assert.Equal(1, gameClicks);
        Assert.False(ads.IsShowingAd);
    }

    /// <summary>
    /// A refused caller must still be called back, or a game flow waiting for the ad to close would
    /// hang. Each situation sets up one reason for refusal and leaves the other conditions
    /// favourable.
    /// </summary>
    [Theory]
    [InlineData("not initialised")]
    [InlineData("premium")]
    [InlineData("no placement")]
    [InlineData("no fill")]
    [InlineData("ad on screen")]
    [InlineData("countdown since last")]
    public void A_refused_interstitial_answers_false_and_still_calls_back_once(string situation)
    {
        using var sdk = new SdkFixture();
        // The 10-second delay outlasts the test, so initialisation is still pending when the ad is
        // requested.
        var init = new LocalSdkInitialization(sdk.World, situation == "not initialised" ? 10f : 0f);
        var premium = new LocalPremiumState(sdk.Store);
        var ads = new LocalAds(sdk.World, init, premium, Timing);
        var placement = situation == "no placement" ? "" : "ad_interstitial_levels";
        var countdown = 0;
        switch (situation)
        {
            case "premium":
                premium.EnablePremium();
                break;
            case "no fill":
                ads.SimulateNoFill = true;
                break;
            case "ad on screen":
                ads.ShowRewarded("ad_rewarded_bonus", _ => { });
                break;
            case "countdown since last":
                // Shows and closes a first ad, then waits 1 second. With a required gap of 30
                // seconds the next request comes too soon.
                ads.ShowInterstitial(placement, 0, () => { });
                sdk.Seconds(2.1f);
                ads.CurrentAd!.Close();
                sdk.Seconds(1f);
                countdown = 30;
                break;
        }

        var closed = 0;
        Assert.False(ads.IsInterstitialAvailable(placement, countdown));
        Assert.False(ads.ShowInterstitial(placement, countdown, () => closed++));
        // Runs on briefly so that a late or duplicate callback would be counted too.
        sdk.Seconds(0.1f);

        Assert.Equal(1, closed);
    }

    [Theory]
    [InlineData(RewardedEnd.WatchedAndClosed, true, AdOutcome.Viewed)]
    [InlineData(RewardedEnd.SkippedDuringCountdown, false, AdOutcome.Skipped)]
    [InlineData(RewardedEnd.FailedOnScreen, false, AdOutcome.Failed)]
    [InlineData(RewardedEnd.RefusedForNoFill, false, AdOutcome.Failed)]
    [InlineData(RewardedEnd.TakenDownWithTheWorld, false, AdOutcome.Failed)]
    public void Rewarded_ad_reports_success_only_when_watched_to_the_end(RewardedEnd end, bool expectedSuccess, AdOutcome expectedOutcome)
    {
        // Disposed by hand rather than with using, because the checks must come after teardown:
        // one case gets its callback from the world going away.
        var sdk = new SdkFixture();
        var ads = new LocalAds(sdk.World, sdk.Initialized(), new LocalPremiumState(sdk.Store), Timing) { SimulateNoFill = end == RewardedEnd.RefusedForNoFill };
        var calls = new List<bool>();
        var results = new List<AdResult>();
        ads.AdFinished += results.Add;

        ads.ShowRewarded("ad_rewarded_upgrade", calls.Add);
        // A refused ad puts no card on screen, so only the cases that do show one use this.
        var card = ads.CurrentAd;
        switch (end)
        {
            case RewardedEnd.WatchedAndClosed:
                sdk.Seconds(3.1f);
                sdk.Click(card!.CloseButton);
                break;
            case RewardedEnd.SkippedDuringCountdown:
                sdk.Seconds(1f);
                // Unlike an interstitial, a rewarded ad can be closed during its countdown; the
                // price is the reward.
                sdk.Click(card!.CloseButton);
                break;
            case RewardedEnd.FailedOnScreen:
                card!.Fail();
                break;
            case RewardedEnd.TakenDownWithTheWorld:
                sdk.World.Dispose();
                break;
        }

        // Four seconds outlast the 3-second countdown, so an ad that had already ended would
        // reveal a second report here. After the world is disposed there are no frames left to
        // step.
        if (end != RewardedEnd.TakenDownWithTheWorld)
        {
            sdk.Seconds(4f);
        }

        sdk.Dispose();
        // Comparing the whole list checks both the value and that there was exactly one call.
        Assert.Equal([expectedSuccess], calls);
        Assert.Equal(expectedOutcome, Assert.Single(results).Outcome);
        Assert.False(ads.IsShowingAd);
    }

    /// <summary>
    /// With a time scale of 0 game time stands still, so the reward can only be earned if the
    /// countdown ignores the scale.
    /// </summary>
    [Fact]
    public void The_countdown_runs_on_real_time_while_the_game_is_paused()
    {
        using var sdk = new SdkFixture();
        var ads = new LocalAds(sdk.World, sdk.Initialized(), new LocalPremiumState(sdk.Store), Timing);
        var success = false;
        sdk.World.Time.TimeScale = 0f;

        ads.ShowRewarded("ad_rewarded_multiply", ok => success = ok);
        sdk.Seconds(3.1f);
        ads.CurrentAd!.Close();

        Assert.True(success);
    }

    /// <summary>
    /// Fail has to return normally although the callback throws, and the ad must be cleared away
    /// regardless, or the service would stay busy and refuse the next one.
    /// </summary>
    [Fact]
    public void A_throwing_close_callback_is_logged_and_the_next_ad_can_show()
    {
        using var sdk = new SdkFixture();
        var ads = new LocalAds(sdk.World, sdk.Initialized(), new LocalPremiumState(sdk.Store), Timing);
        using var log = Log.Capture();

        ads.ShowRewarded("ad_rewarded_bonus", _ => throw new InvalidOperationException("screen gone"));
        ads.CurrentAd!.Fail();

        Assert.True(log.Contains(LogLevel.Exception, "screen gone"));
        Assert.True(ads.IsRewardedAvailable("ad_rewarded_bonus"));
    }

    /// <summary>
    /// A second LocalPremiumState on the same store stands for a restart: it sees only what was
    /// saved. Enabling premium hides a banner already on screen, and a later ShowBanner has no
    /// effect.
    /// </summary>
    [Fact]
    public void Premium_is_kept_in_the_store_and_stops_banner_and_interstitials_but_not_rewarded_ads()
    {
        using var sdk = new SdkFixture();
        var premium = new LocalPremiumState(sdk.Store);
        var ads = new LocalAds(sdk.World, sdk.Initialized(), premium, Timing);
        ads.ShowBanner();
        Assert.True(ads.IsBannerVisible);

        premium.EnablePremium();

        Assert.False(ads.IsBannerVisible);
        Assert.True(new LocalPremiumState(sdk.Store).IsPremium);
        ads.ShowBanner();
        Assert.False(ads.IsBannerVisible);
        Assert.False(ads.IsInterstitialAvailable("ad_interstitial_levels"));
        Assert.True(ads.IsRewardedAvailable("ad_rewarded_bonus"));

        premium.DisablePremium();
        Assert.False(new LocalPremiumState(sdk.Store).IsPremium);
    }

    /// <summary>
    /// The bad text must survive the read, so a failed parse does not overwrite what was stored.
    /// Log capture starts before the state is created so that a warning from loading is caught.
    /// </summary>
    [Fact]
    public void An_unreadable_stored_premium_state_reads_off_and_is_left_in_the_store()
    {
        var store = new InMemoryPreferenceStore();
        store.SetString(PreferenceKeys.Premium, "yes please");
        using var log = Log.Capture();

        var premium = new LocalPremiumState(store);

        Assert.False(premium.IsPremium);
        Assert.True(log.Contains(LogLevel.Warning, PreferenceKeys.Premium));
        Assert.Equal("yes please", store.GetString(PreferenceKeys.Premium));
    }
}
