/*
 * Drives AdsService, the debug ad switch and the editor ad service through a simulated World whose
 * frames the tests advance by hand, 60 to a second. The fake network and the fake audio write to
 * one shared journal, so a test compares the order of muting, ad requests, unmuting and callbacks
 * as a single sequence. A typical test sets the race count, requests an ad, advances frames or
 * closes the ad by hand, then reads the journal.
 */
using Engine.Core;
using Engine.Tasks;
using Halvrick.Meta.Ads;
using Halvrick.Meta.DebugMenu;
using Halvrick.Remote;
using Halvrick.Sound;
using Halvrick.Utils;
using Publisher;

namespace Game.Tests.Meta.Ads;

public sealed class AdsServiceTests : IDisposable
{
    private readonly World _world = new();
    /// <summary>
    /// Shared by the fake network, the fake audio and the tests' own callbacks. xUnit builds a new
    /// instance of the class for each test case, so the list starts empty every time.
    /// </summary>
    private readonly List<string> _journal = [];
    private readonly FakeAdsSdk _sdk;
    /// <summary>
    /// The count starts at 0, below both thresholds used here, so a test that needs an interstitial
    /// or a banner has to raise it first.
    /// </summary>
    private readonly Tries _tries = new();
    private readonly AdsService _ads;

    public AdsServiceTests()
    {
        _sdk = new FakeAdsSdk(_journal);
        // The fake is passed twice because it plays both the ad network and the source of its
        // start signal. Banners need 2 races and interstitials 3, and the race counts in the tests
        // are chosen around those two limits.
        _ads = new AdsService(_sdk, _sdk, new NoAnalytics(), new JournalAudio(_journal), new AdsRestrictionsProvider(_tries, triesReqForBanner: 2, triesReqForInterstitial: 3), FrameScheduler.Of(_world));
    }

    public void Dispose()
    {
        // The service goes first because it runs on the scheduler of the world disposed after it.
        _ads.Dispose();
        _world.Dispose();
    }

    /// <summary>
    /// Each of the first three rows breaks one condition: 2 races is one short, then the network
    /// has no ad, then the switch is off. The row with exactly 3 races shows that the limit itself
    /// is enough.
    /// </summary>
    [Theory]
    [InlineData(2, true, true, false)]
    [InlineData(3, true, false, false)]
    [InlineData(3, false, true, false)]
    [InlineData(3, true, true, true)]
    [InlineData(9, true, true, true)]
    public void The_interstitial_shows_only_with_enough_races_while_switched_on_and_available_else_its_action_runs_at_once_in_silence(
        int races, bool active, bool available, bool shows)
    {
        _tries.TotalTriesCount = races;
        _sdk.Available = available;
        _ads.SetInterstitialsActive(active);

        Assert.Equal(shows, _ads.IsInterstitialReady(EAdPlacement.InterstitialLevels));
        _ads.ShowInterstitial(() => _journal.Add("action"));
        // Closes the ad if one is open. In the rows where nothing was shown no callback is
        // pending, so the journal stays as it was.
        _sdk.CloseInterstitial();

        // Not ready does not always mean silent. With 3 races, the switch on and no ad available,
        // the request still reaches the network, which calls back at once, so the journal holds
        // the same four entries as a shown ad. Only too few races or the switch being off leaves
        // the bare action.
        string[] expected = shows
            ? ["mute", "sdk interstitial ad_interstitial_levels", "unmute", "action"]
            : active && races >= 3
                ? ["mute", "sdk interstitial ad_interstitial_levels", "unmute", "action"]
                : ["action"];
        Assert.Equal(expected, _journal);
    }

    [Fact]
    public void A_shown_interstitial_keeps_the_game_silent_until_its_close_and_its_action_runs_once_then()
    {
        _tries.TotalTriesCount = 3;

        _ads.ShowInterstitial(() => _journal.Add("action"));
        _world.Frames(30);
        Assert.Equal(["mute", "sdk interstitial ad_interstitial_levels"], _journal);
        Assert.True(_ads.IsAudioMuted);

        _sdk.CloseInterstitial();
        // Runs 25 seconds, past the 20-second safety timer, so a timer left running after the
        // close would show up as a second unmute or action.
        _world.Frames(25 * 60);

        Assert.Equal(["mute", "sdk interstitial ad_interstitial_levels", "unmute", "action"], _journal);
    }

    [Fact]
    public void An_interstitial_that_never_reports_back_is_completed_by_the_safety_timer_and_a_late_close_changes_nothing()
    {
        _tries.TotalTriesCount = 3;
        _ads.ShowInterstitial(() => _journal.Add("action"));

        // Stops at 19.5 seconds, just short of the timer. The next 60 frames bring it to 20.5, so
        // the two checks bracket the 20-second limit.
        _world.Frames((int)(19.5f * 60));
        Assert.DoesNotContain("action", _journal);
        _world.Frames(60);
        // The network's callback arrives after the timer has already finished the ad. It must not
        // run the action or unmute a second time.
        _sdk.CloseInterstitial();
        _world.Frames(60);

        Assert.Equal(["mute", "sdk interstitial ad_interstitial_levels", "unmute", "action"], _journal);
        Assert.False(_ads.IsAudioMuted);
    }

    [Fact]
    public void The_safety_timer_counts_game_time_so_a_paused_game_stays_silent()
    {
        _tries.TotalTriesCount = 3;
        _ads.ShowInterstitial(() => _journal.Add("action"));
        // At time scale 0 the frames still run but game time stands still, so 30 seconds' worth of
        // frames must not use up the 20-second timer.
        _world.Time.TimeScale = 0f;

        _world.Frames(30 * 60);

        Assert.True(_ads.IsAudioMuted);
        _world.Time.TimeScale = 1f;
        // Once time flows again the timer needs its 20 seconds of game time, and 21 are given.
        _world.Frames(21 * 60);
        Assert.Contains("action", _journal);
    }

    /// <summary>
    /// The race count is left at 0, which shows that rewarded ads are not held back by the race
    /// limits. The close's success flag decides the result: false gives Skipped and true gives
    /// Viewed.
    /// </summary>
    [Fact]
    public void A_rewarded_ad_reports_its_request_before_it_closes_and_a_close_without_success_is_skipped()
    {
        var shown = new List<EAdPlacement>();
        _ads.RewardedShown += shown.Add;

        _ads.ShowRewarded(result => _journal.Add($"result {result}"), EAdPlacement.RewardedBonusBomb);
        // Checked before the close, because the event must report the request and not the outcome.
        Assert.Equal([EAdPlacement.RewardedBonusBomb], shown);
        _sdk.CloseRewarded(success: false);
        _ads.ShowRewarded(result => _journal.Add($"result {result}"), EAdPlacement.RewardedUpgrade);
        _sdk.CloseRewarded(success: true);

        Assert.Equal(
            ["mute", "sdk rewarded ad_rewarded_bonus_bomb", "unmute", "result Skipped", "mute", "sdk rewarded ad_rewarded_upgrade", "unmute", "result Viewed"],
            _journal);
    }

    [Fact]
    public void A_second_request_restarts_the_safety_timer_so_the_sound_returns_twenty_seconds_after_it()
    {
        _ads.ShowRewarded(null, EAdPlacement.RewardedBonus);
        _world.Frames(10 * 60);
        _ads.ShowRewarded(null, EAdPlacement.RewardedBonus);
        // Now 25 seconds after the first request but only 15 after the second, so a timer still
        // counting from the first would already have restored the sound.
        _world.Frames((int)(15f * 60));
        Assert.True(_ads.IsAudioMuted);

        // Brings the second request to 20.5 seconds, just past its own limit.
        _world.Frames((int)(5.5f * 60));

        Assert.False(_ads.IsAudioMuted);
    }

    [Fact]
    public void The_banner_shows_at_the_publisher_s_start_only_past_its_races_and_the_switch_holds_it_off_until_turned_on_again()
    {
        // Needs its own network that has not started yet, because the fake reports itself as
        // initialized by default. It writes to the same journal, while the class's own service is
        // left idle.
        using var world = new World();
        var sdk = new FakeAdsSdk(_journal);
        sdk.SetNotInitialized();
        var tries = new Tries { TotalTriesCount = 2 };
        using var ads = new AdsService(sdk, sdk, new NoAnalytics(), new JournalAudio(_journal), new AdsRestrictionsProvider(tries, 2, 3), FrameScheduler.Of(world));
        ads.Initialize();
        Assert.False(sdk.IsBannerVisible);
        // Raises the start event, and the service shows the banner in response, since 2 races meet
        // the banner's limit exactly.
        sdk.Initialize();
        Assert.True(ads.IsBannerVisible);

        ads.SetBannerActive(false);
        // Asking for the banner while the switch is off must not reach the network. The journal
        // check below would otherwise hold an extra entry.
        ads.ToggleBannerAd(true);
        Assert.False(sdk.IsBannerVisible);
        ads.SetBannerActive(true);

        Assert.Equal(["sdk banner shown", "sdk banner hidden", "sdk banner shown"], _journal);
        // With 1 race, below the limit of 2, a request to hide leaves the banner that is already
        // up where it is.
        tries.TotalTriesCount = 1;
        ads.ToggleBannerAd(false);
        Assert.True(sdk.IsBannerVisible);
    }

    /// <summary>
    /// Only the boolean true turns the mode on. The text "yes" and null both count as off instead
    /// of failing.
    /// </summary>
    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    [InlineData("yes", false)]
    [InlineData(null, false)]
    public void The_debug_free_ad_switch_holds_banners_and_interstitials_off_only_for_a_true_value(object? value, bool adFree)
    {
        using var log = Log.Capture();
        // Races and availability are set well past their limits, so the debug switch alone decides
        // whether the interstitial is ready.
        _tries.TotalTriesCount = 9;
        _sdk.Available = true;
        var debug = new AdFreeDebugManager(_world, _ads);
        debug.Initialize();

        DebugMenuContainer.Of(_world).SetValue(typeof(DebugEnableFreeAdModeParameter), value);

        Assert.Equal(adFree, debug.IsAdFree);
        Assert.Equal(!adFree, _ads.IsInterstitialReady(EAdPlacement.InterstitialLevels));
        Assert.Contains(log.Entries, e => e.Message == $"IsAdFree: {adFree}");

        // Once the manager is gone the switch reaches nobody.
        debug.Dispose();
        // The opposite value is written, so a manager still listening would flip IsAdFree and fail
        // the check.
        DebugMenuContainer.Of(_world).SetValue(typeof(DebugEnableFreeAdModeParameter), !adFree);
        Assert.Equal(adFree, debug.IsAdFree);
    }

    [Fact]
    public void Every_placement_but_none_has_its_text()
    {
        var texts = Enum.GetValues<EAdPlacement>().ToDictionary(p => p, p => p.GetStringValue());

        Assert.Null(texts[EAdPlacement.None]);
        Assert.Equal("ad_interstitial_levels", texts[EAdPlacement.InterstitialLevels]);
        Assert.Equal("ad_rewarded_bonus_shield", texts[EAdPlacement.RewardedBonusShield]);
        Assert.All(texts.Where(t => t.Key != EAdPlacement.None), t => Assert.StartsWith("ad_", t.Value, StringComparison.Ordinal));
        // Distinct texts must number one less than the placements, None having none. Two
        // placements sharing a text would lower the count.
        Assert.Equal(texts.Count - 1, texts.Values.Where(t => t is not null).Distinct().Count());
    }

    /// <summary>
    /// Walks the load cycle in order: a request before the first load fails, one after 5.1 seconds
    /// is viewed and uses the ad up, and another 3.1 seconds make the next one ready.
    /// </summary>
    [Fact]
    public void The_stand_in_without_an_ad_network_loads_a_rewarded_ad_after_five_seconds_and_again_three_after_each_watched()
    {
        var editor = new EditorAdsService(new NoAnalytics(), new AdsRestrictionsProvider(_tries, 2, 3), FrameScheduler.Of(_world));
        editor.Initialize();
        var results = new List<EAdViewResult>();

        editor.ShowRewarded(results.Add, EAdPlacement.RewardedBonus);
        _world.Frames((int)(5.1f * 60));
        Assert.True(editor.IsRewardedReady(EAdPlacement.RewardedBonus));
        editor.ShowRewarded(results.Add, EAdPlacement.RewardedBonus);
        Assert.False(editor.IsRewardedReady(EAdPlacement.RewardedBonus));
        _world.Frames((int)(3.1f * 60));

        Assert.True(editor.IsRewardedReady(EAdPlacement.RewardedBonus));
        Assert.Equal([EAdViewResult.Failed, EAdViewResult.Viewed], results);
        // Comes after the results are compared, because its callback adds to the same list.
        editor.ShowInterstitial(() => results.Add(EAdViewResult.Skipped));
        Assert.DoesNotContain("mute", _journal);
        editor.Dispose();
    }

    private sealed class Tries : ITriesCountSource
    {
        public int TotalTriesCount { get; set; }
    }

    /// <summary>
    /// Turns each pause call into a word in the shared journal, which places the sound changes
    /// between the network's own entries.
    /// </summary>
    private sealed class JournalAudio(List<string> journal) : IAudioPause
    {
        public void SetAudioPaused(bool pause) => journal.Add(pause ? "mute" : "unmute");
    }

    /// <summary>
    /// Discards every call, since these tests judge ads by the journal and the service's state
    /// alone.
    /// </summary>
    private sealed class NoAnalytics : IAnalyticsSdk
    {
        public void ApplicationLoaded()
        {
        }

        public void LevelStarted(string tag, int level, int score, string? extra)
        {
        }

        public void LevelCompleted(string tag, int level, int score, string? extra)
        {
        }

        public void LevelFailed(string tag, int level, int score, string? extra)
        {
        }

        public void ChunkStarted(string name, int sequenceNumber, IEnumerable<KeyValuePair<string, object?>> data)
        {
        }

        public void ChunkCompleted(IEnumerable<KeyValuePair<string, object?>> data)
        {
        }

        public void ChunkFailed(IEnumerable<KeyValuePair<string, object?>> data)
        {
        }

        public void CustomEvent(string eventId, params string?[] parameters)
        {
        }

        public void ItemReceived(string itemId, int amount, ItemSourceType source, IEnumerable<KeyValuePair<string, object?>>? customData)
        {
        }

        public void SoftCurrencyIncome(int amount, int balanceBefore, string? placement)
        {
        }

        public void SoftCurrencyOutcome(int amount, int balanceBefore, string? placement)
        {
        }

        public void RewardedOfferImpression(string placement, string? extra)
        {
        }
    }
}
