/*
 * Checks the way from a race's end to the next race: the order of the restart passes, what is
 * reset, and what can come between, namely the race end screen, an interstitial or a pause. The
 * tests end a race in a FlowRig, close the screen it shows or let its waits run out, and read the
 * journal. The remote settings, the ads and the finished levels are set on the rig before the race
 * ends, because they decide which way the flow takes.
 */
using Halvrick.Core.Levels;
using Halvrick.PlayerDataSystem;
using Halvrick.Remote;
using Halvrick.UI;

namespace Game.Tests.Levels.Flow;

public sealed class RestartTests
{
    [Fact]
    public void The_close_action_tells_the_race_is_over_then_restarts_every_handler_before_the_race_start_and_arms_the_race_after_it()
    {
        using var rig = new FlowRig();
        rig.Tap();
        // One of the two parts leaves the level unfinished, so the race restarts, and gives the
        // restart some damage to keep.
        rig.CollapsePart(0);
        // Crossing the line before the vehicle is destroyed sets a second flag, so the check below
        // shows that the restart clears it as well.
        rig.CrossFinishLine();
        rig.DestroyVehicle();
        rig.Step();
        rig.Journal.Clear();
        rig.ProbeA = pass => pass == "race start" ? $"start screen {(rig.IsShowing<StartScreenUIWindow>() ? "up" : "down")}" : null;
        // The action is taken from the window while it shows, because the test presses it again
        // after the window has gone.
        var close = rig.Showing<RaceFailScreenUIWindow>().Parameters!.OnCloseCallback!;

        rig.InLoop(close);

        // Here the start screen is still down in the race start pass and comes up after it, unlike
        // on the level load, where it is up before that pass.
        Assert.Equal(["A post finish", "B post finish", "A restart", "B restart", "A race start", "start screen down", "B race start"], rig.Journal);
        Assert.True(rig.IsShowing<StartScreenUIWindow>());
        Assert.False(rig.IsShowing<RaceFailScreenUIWindow>());
        Assert.False(rig.Flow.IsRaceFailed || rig.Flow.IsRaceFinished || rig.Flow.IsFinishCrossed);

        // The stored damage is the monster's at the restart, and the vehicle stands repaired at the start.
        Assert.Equal("L1", rig.ProgressData.LevelId);
        Assert.Equal(LevelProgressData.EDestructableVoxelsState.Collapsed, rig.ProgressData.VoxelParts![0].State);
        Assert.Equal(LevelProgressData.EDestructableVoxelsState.Normal, rig.ProgressData.VoxelParts[1].State);
        Assert.False(rig.Vehicle.Health.IsDestroyed);
        Assert.Equal(rig.Level.Info.CarStartPosition!.Position, rig.Vehicle.Position);

        // A second press of the same close action restarts nothing.
        rig.Journal.Clear();
        rig.InLoop(close);
        Assert.Empty(rig.Journal);
    }

    [Fact]
    public void A_handler_that_throws_ends_its_pass_and_the_steps_after_it()
    {
        using var rig = new FlowRig();
        rig.Tap();
        rig.InLoop(rig.Flow.FailRace);
        rig.Step();
        // A is told before B, so B gets no restart, and the race start and the start screen do not
        // come either.
        rig.Journaled("A").FailOn = "restart";
        rig.Journal.Clear();

        // The exception is not swallowed on the way: it reaches whoever pressed the close button.
        Assert.Throws<InvalidOperationException>(rig.CloseRaceScreen<RaceFailScreenUIWindow>);

        Assert.Equal(["A post finish", "B post finish", "A restart"], rig.Journal);
        Assert.False(rig.IsShowing<StartScreenUIWindow>());
    }

    /// <summary>
    /// Each row holds the remote settings, the levels already finished, whether an ad is allowed,
    /// whether it is ready, and the expected outcome. ShowLevelsCount is a bound that is not
    /// reached itself: with 3, the screen shows at 0 finished levels but no longer at 3. In the
    /// last row the ad is allowed but not ready, so there is no screen, yet the interstitial is
    /// still asked for.
    /// </summary>
    public static TheoryData<string?, int, bool, bool, string> RaceEndOutcomes() => new()
    {
        // Without remote settings the screen never shows.
        { null, 0, false, false, "restart" },
        { """{"ShowLevelsCount": 3}""", 0, false, false, "race end screen" },
        { """{"ShowLevelsCount": 3}""", 3, false, false, "restart" },

        // Only on an ad: the ad's gate and readiness decide.
        { """{"ShowLevelsCount": 3, "ShowScreenOnlyOnAd": true}""", 0, false, false, "restart" },
        { """{"ShowLevelsCount": 3, "ShowScreenOnlyOnAd": true}""", 0, true, true, "race end screen" },
        { """{"ShowLevelsCount": 3, "ShowScreenOnlyOnAd": true}""", 0, true, false, "interstitial, restart" },
    };

    [Theory]
    [MemberData(nameof(RaceEndOutcomes))]
    public void An_unfailed_race_that_leaves_the_level_unfinished_shows_the_race_end_screen_only_when_the_remote_settings_ask_for_it(
        string? settings, int finishedLevels, bool adAllowed, bool adReady, string expected)
    {
        using var rig = new FlowRig();
        rig.Levels.Remote[RemoteConfigKeys.RaceEndScreenConfig] = settings;
        for (var i = 0; i < finishedLevels; i++)
        {
            rig.LevelsRecord.IncreaseFinishedLevelsCount();
        }

        // Past the first level the flying tutorial would slow the flight down and stretch the race's end past this clock.
        rig.Levels.PlayerData.GetPlayerDataByType<Halvrick.PlayerDataSystem.FlyingModePlayerData>().TutorialShowCount = 1;
        (rig.Ads.Allowed, rig.Ads.Ready) = (adAllowed, adReady);
        rig.Tap();
        rig.CrossFinishLine();
        rig.Drive(0f);
        // The standing vehicle ends the race after two seconds of idle time; the tenth is margin.
        rig.Run(2.1f);

        if (expected == "race end screen")
        {
            Assert.True(rig.IsShowing<RaceFinishScreenUIWindow>());
            Assert.DoesNotContain("A restart", rig.Journal);
            rig.CloseRaceScreen<RaceFinishScreenUIWindow>();
        }

        // Reduces the journal to the two lines that matter, in their order, so that it can be
        // compared with the row's text.
        var outcome = string.Join(", ", rig.Journal.Where(l => l is "ad interstitial" or "A restart").Select(l => l == "A restart" ? "restart" : "interstitial"));
        // A row that expects the screen has closed it by now, so what remains is the restart, with
        // the interstitial before it if an ad was allowed.
        Assert.Equal(expected == "race end screen" ? (adAllowed ? "interstitial, restart" : "restart") : expected, outcome);
        Assert.False(rig.IsShowing<RaceFinishScreenUIWindow>());
    }

    /// <summary>
    /// Both numbers are beyond the range of a 64-bit integer. The second row also has a valid
    /// ShowLevelsCount that would bring the screen up on its own, so it shows that one bad value
    /// drops the whole setting.
    /// </summary>
    [Theory]
    [InlineData("""{"ScreenVariant": 99999999999999999999}""")]
    [InlineData("""{"ShowLevelsCount": 3, "ScreenVariant": -99999999999999999999}""")]
    public void A_race_end_setting_that_cannot_be_converted_is_logged_and_the_race_is_still_paid_and_restarted(string settings)
    {
        // With a goal of 100 percent, the one part collapsed below cannot complete the level.
        using var rig = new FlowRig(goalPercent: 100f);
        rig.Levels.Remote[RemoteConfigKeys.RaceEndScreenConfig] = settings;
        var balance = rig.Balance.Count;
        using var log = Engine.Core.Log.Capture();

        rig.Tap();
        rig.CollapsePart(0);
        rig.CrossFinishLine();
        rig.Drive(0f);
        rig.Run(2.1f);

        // 0.5 a voxel of the part's 100, and 3 for the race's first destruction.
        Assert.Equal(balance + 53, rig.Balance.Count);
        Assert.Contains("A restart", rig.Journal);
        Assert.False(rig.IsShowing<RaceFinishScreenUIWindow>());
        // The log entry names the settings key, so the bad value can be found.
        Assert.Contains(log.Entries, e => e.Level == Engine.Core.LogLevel.Exception && e.Message.Contains(RemoteConfigKeys.RaceEndScreenConfig, StringComparison.Ordinal));
    }

    [Fact]
    public void The_restart_waits_for_the_interstitial_to_close_but_not_longer_than_its_time_out()
    {
        using var rig = new FlowRig();
        (rig.Ads.Allowed, rig.Ads.ClosesAtOnce) = (true, false);
        rig.Tap();
        rig.DestroyVehicle();
        rig.Step();
        rig.CloseRaceScreen<RaceFailScreenUIWindow>();
        Assert.Contains("ad interstitial", rig.Journal);
        rig.Run(1f);
        Assert.DoesNotContain("A restart", rig.Journal);

        // The interstitial's close is what the restart waits for, and the restart follows within
        // the same call.
        rig.InLoop(rig.Ads.Close);
        Assert.Contains("A restart", rig.Journal);

        // An advertisement that never reports back: the race restarts once its time is up, and only once.
        rig.Tap();
        rig.DestroyVehicle();
        rig.Step();
        rig.CloseRaceScreen<RaceFailScreenUIWindow>();
        rig.Journal.Clear();
        // The restart gives the interstitial 30 s.
        rig.Run(29f);
        Assert.Empty(rig.Journal);
        // Together with the 29 s above this makes 30.1 s, just past the time-out.
        rig.Run(1.1f);
        Assert.Equal(["A restart", "B restart", "A race start", "B race start"], rig.Journal);
        // A close that comes after the time-out must add nothing to the four lines of the restart.
        rig.InLoop(rig.Ads.Close);
        Assert.Equal(4, rig.Journal.Count);
    }

    [Fact]
    public void A_paused_game_holds_the_waits_of_the_race_end()
    {
        using var rig = new FlowRig();
        var pause = rig.Levels.Resolve<GamePauseManager>();
        var shop = new object();
        rig.Tap();
        rig.MoveVehicle(FlowRig.FinishGroundPosition);
        Assert.True(rig.StepUntil(() => rig.Journal.Contains("A race finish"), 10));

        // Paused twice with one token and released once below, which must be enough to let time go
        // on.
        pause.Pause(shop);
        pause.Pause(shop);
        // Five seconds of frames are well over the one second between the hit and its outcome, but
        // no game time passes in them.
        rig.Run(5f);
        Assert.DoesNotContain("A restart", rig.Journal);

        pause.UnPause(shop);
        // The wait still has its second of game time to run, and the tenth is margin.
        rig.Run(1.1f);
        Assert.Contains("A restart", rig.Journal);
    }
}
