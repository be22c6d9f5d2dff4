/*
 * Tests the slow-motion tutorial of a player's first flight: the rule that lets it start, the
 * parsing of its remote settings, and its course in a running level. The level tests prepare the
 * remote values and the player's record before loading, take off, and then follow the world's time
 * scale, the physics step and the vehicle's air control together. Slow motion changes all three,
 * and every ending has to put all three back. Durations are counted in frames of real time, since
 * game time is itself slowed.
 */
using Engine.Backend.Headless;
using Engine.Core;
using Engine.Input;
using Game.Tests.Levels.Flow;
using Halvrick.Core.Levels;
using Halvrick.PlayerDataSystem;
using Halvrick.Remote;
using Halvrick.UI;
using Halvrick.Vehicles;
using Halvrick.Vehicles.Flying;

namespace Game.Tests.Vehicles.Flying;

public sealed class FlyingModeTutorialTests
{
    /// <summary>
    /// The physics step the rig is given, so both the slowed and the restored step can be compared
    /// with a known value.
    /// </summary>
    private const float Default = 1f / 50f;

    /// <summary>
    /// Finished levels are compared with levelsCount first. Below it the tutorial never starts,
    /// whatever the tries; above it, it starts without looking at them, as with 2 finished and 9
    /// tries asked. Only at the threshold do tries count, and reaching triesToEnable is enough: 2
    /// of 2 starts, 1 of 2 does not.
    /// </summary>
    public static TheoryData<bool, int, int, int, int, bool> StartCases => new()
    {
        // enabled, levelsCount, triesToEnable, finished levels, tries of the level, starts
        { true, 1, 0, 1, 0, true },
        { true, 1, 0, 0, 5, false },
        { true, 1, 2, 1, 1, false },
        { true, 1, 2, 1, 2, true },
        { true, 1, 9, 2, 0, true },
        { false, 1, 0, 3, 3, false },
    };

    [Theory]
    [MemberData(nameof(StartCases))]
    public void The_tutorial_starts_past_the_finished_levels_threshold_or_at_it_after_enough_tries(bool enabled, int levelsCount, int triesToEnable, int finished, int tries, bool starts)
    {
        var config = new FlyingModeConfig { Enabled = enabled, LevelsCount = levelsCount, TriesToEnable = triesToEnable };
        Assert.Equal(starts, FlyingModeTutorial.CanStart(config, finished, tries));
    }

    [Fact]
    public void A_remote_tutorial_text_replaces_every_setting_but_the_authored_threshold_and_a_bad_one_changes_nothing()
    {
        using var log = Log.Capture();
        var shared = new FlyingModeConfig { LevelsCount = 3, SlowMoDuration = 4f, RepeatCount = 7 };
        // The text's levelsCount of 0 is ignored and 3 stays. Fields the text leaves out do not
        // keep their old values but fall to the defaults, so the duration goes from 4 to 1 and the
        // repeat count from 7 to 1.
        shared.Apply(FlyingModeConfig.Parse("""{"levelsCount": 0, "slowMoFactor": 0.25}""")!);
        Assert.Equal((3, 0.25f, 1f, 1), (shared.LevelsCount, shared.SlowMoFactor, shared.SlowMoDuration, shared.RepeatCount));

        // Empty text means no remote setting: null again, but without an error in the log.
        Assert.Null(FlyingModeConfig.Parse(""));
        Assert.Empty(log.Entries);
        // Cut-off text, a root that is not an object and a value of the wrong type each return
        // null and log one error, three in all.
        Assert.Null(FlyingModeConfig.Parse("{\"enabled\": tru"));
        Assert.Null(FlyingModeConfig.Parse("[1, 2]"));
        Assert.Null(FlyingModeConfig.Parse("""{"repeatCount": "many"}"""));
        Assert.Equal(3, log.Entries.Count(e => e.Level == LogLevel.Error && e.Message.Contains("tutorial_config", StringComparison.Ordinal)));

        // Names are read as written: a differently cased one is not the field.
        Assert.Equal(0.1f, FlyingModeConfig.Parse("""{"SlowMoFactor": 0.5}""")!.SlowMoFactor);
    }

    /// <summary>
    /// Zero, negative and NaN values fall back to the default 0.1, while values above one are cut
    /// to 1. JSON has no literal for NaN, so it is sent as a quoted string, and the invariant
    /// culture keeps the decimal point a dot.
    /// </summary>
    [Theory]
    [InlineData(0f, 0.1f)]
    [InlineData(-2f, 0.1f)]
    [InlineData(float.NaN, 0.1f)]
    [InlineData(0.3f, 0.3f)]
    [InlineData(4f, 1f)]
    public void A_remote_slow_motion_factor_is_kept_within_zero_and_one(float remote, float used) =>
        Assert.Equal(used, FlyingModeConfig.Parse($$"""{"slowMoFactor": {{remote.ToString(System.Globalization.CultureInfo.InvariantCulture)}}}""".Replace("NaN", "\"NaN\"", StringComparison.Ordinal))!.SlowMoFactor);

    [Fact]
    public void A_malformed_remote_text_is_logged_and_the_level_still_loads_with_the_settings_it_had()
    {
        using var log = Log.Capture();
        using var rig = new FlowRig(load: false);
        rig.Levels.Remote[RemoteConfigKeys.TutorialConfig] = "{\"slowMoFactor\": ";
        rig.Load();
        Assert.NotNull(rig.Level.Monster);
        Assert.Equal(0.1f, rig.Levels.Resolve<FlyingModeConfig>().SlowMoFactor);
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("tutorial_config", StringComparison.Ordinal));
    }

    [Fact]
    public void The_first_flight_slows_time_shows_the_hint_until_a_tap_keeps_the_slow_motion_then_ramps_back_and_counts_once()
    {
        using var rig = FlyingRig();
        var tutorial = Autofac.ResolutionExtensions.Resolve<FlyingModeTutorial>(rig.Scope);
        var pause = rig.Levels.Resolve<GamePauseManager>();
        var time = rig.World.Time;
        var vehicle = rig.Vehicle.VehicleController;

        TakeOff(rig);
        Assert.True(rig.StepUntil(() => tutorial.TimeScale < 1f, 30), "the tutorial did not start");
        // The physics step shrinks with the time scale, 0.02 to 0.002, so physics keeps its number
        // of steps per real second. Air control is doubled meanwhile.
        Assert.Equal((0.1f, Default * 0.1f, 2f), (time.TimeScale, time.FixedDeltaTime, vehicle.AirControlsMultiplier));
        Assert.True(rig.IsShowing<FlyingTutorialWindow>());

        // A window pausing meanwhile stops time, and its unpause goes back to the slow motion.
        var shop = new object();
        pause.Pause(shop);
        Assert.Equal(0f, time.TimeScale);
        // Unpausing takes the same object that paused.
        pause.UnPause(shop);
        Assert.Equal(0.1f, time.TimeScale);

        // A tap ends the wait at once; the slow motion lasts its second of real time all the same.
        Tap(rig);
        // Tap has already stepped two frames, one pressed and one released.
        var slowFrames = 2;
        // The hint stays up after the tap until the slow motion ends, so its closing marks that
        // end. The cap of 200 stops a tutorial that never finishes from hanging the test.
        while (rig.IsShowing<FlyingTutorialWindow>() && slowFrames < 200)
        {
            rig.Step();
            slowFrames++;
        }

        Assert.InRange(slowFrames, 57, 63);

        // The ramp climbs back to full speed over a second of real time.
        var scales = new List<float> { time.TimeScale };
        for (var i = 0; i < 90 && tutorial.IsRunning; i++)
        {
            rig.Step();
            scales.Add(time.TimeScale);
        }

        Assert.False(tutorial.IsRunning);
        Assert.InRange(scales.Count, 55, 65);
        // Equal to its own sorted copy, so the scale never drops on the way up.
        Assert.Equal(scales.Order(), scales);
        Assert.Equal((1f, Default, 1f), (time.TimeScale, time.FixedDeltaTime, vehicle.AirControlsMultiplier));
        Assert.Equal(1, rig.Levels.PlayerData.GetPlayerDataByType<FlyingModePlayerData>().TutorialShowCount);
        // The count must reach the preference store as well as the record in memory.
        Assert.Contains("\"TutorialShowCount\":1", rig.Levels.Store.GetString("PlayerData_FlyingModePlayerData"), StringComparison.Ordinal);
    }

    [Fact]
    public void The_end_of_the_flight_ends_the_slow_motion_at_once_and_no_second_flight_of_the_race_starts_another()
    {
        // Three showings are allowed, so the limit on showings cannot be what blocks the second
        // flight.
        using var rig = FlyingRig(repeatCount: 3);
        var tutorial = Autofac.ResolutionExtensions.Resolve<FlyingModeTutorial>(rig.Scope);
        var time = rig.World.Time;
        var vehicle = rig.Vehicle.VehicleController;

        TakeOff(rig);
        Assert.True(rig.StepUntil(() => tutorial.TimeScale < 1f, 30), "the tutorial did not start");
        rig.InLoop(() => vehicle.SetFlyingModeEnabled(false));
        rig.Step(2);
        Assert.False(tutorial.IsRunning);
        Assert.False(rig.IsShowing<FlyingTutorialWindow>());
        Assert.Equal((1f, Default, 1f), (time.TimeScale, time.FixedDeltaTime, vehicle.AirControlsMultiplier));
        var record = rig.Levels.PlayerData.GetPlayerDataByType<FlyingModePlayerData>();
        // A tutorial cut short by the end of the flight still counts as shown.
        Assert.Equal(1, record.TutorialShowCount);

        // Flying again in the same race: no tutorial, although fewer than three were shown.
        rig.InLoop(() => vehicle.SetFlyingModeEnabled(true));
        Assert.True(rig.StepUntil(() => vehicle.IsFlying, 30));
        rig.Step(20);
        Assert.False(tutorial.IsRunning);
        Assert.Equal(1, record.TutorialShowCount);
    }

    [Fact]
    public void After_the_configured_number_of_tutorials_no_flight_starts_one()
    {
        // One showing is on record and the default repeat count here is one, so the limit is
        // already reached.
        using var rig = FlyingRig(shown: 1);
        var tutorial = Autofac.ResolutionExtensions.Resolve<FlyingModeTutorial>(rig.Scope);
        TakeOff(rig);
        // Gives a tutorial time to start wrongly before its absence is checked.
        rig.Step(20);
        Assert.False(tutorial.IsRunning);
        Assert.Equal(1f, rig.World.Time.TimeScale);
    }

    /// <summary>A level of a player past the first level, with flying control on and the physics step at a known value.</summary>
    private static FlowRig FlyingRig(int repeatCount = 1, int shown = 0)
    {
        // Loading waits until the end, since the remote values, the finished level and the earlier
        // showings must be in place when the level starts.
        var rig = new FlowRig(load: false);
        rig.World.Time.FixedDeltaTime = Default;
        rig.Levels.Remote[RemoteConfigKeys.FlyingControlEnabled] = "1";
        rig.Levels.Remote[RemoteConfigKeys.TutorialConfig] = $$"""{"repeatCount": {{repeatCount}}}""";
        rig.LevelsRecord.IncreaseFinishedLevelsCount();
        rig.Levels.PlayerData.GetPlayerDataByType<FlyingModePlayerData>().TutorialShowCount = shown;
        rig.Load();
        return rig;
    }

    private static void TakeOff(FlowRig rig)
    {
        rig.Tap();
        rig.Step(2);
        rig.CrossFinishLine();
        Assert.True(rig.StepUntil(() => rig.Vehicle.VehicleController.IsFlying, 30), "the vehicle did not take off");
    }

    /// <summary>
    /// Holds the left button for one step and releases it for the next. It therefore costs two
    /// frames, which callers that count frames must include.
    /// </summary>
    private static void Tap(FlowRig rig)
    {
        var input = ((HeadlessPlatform)rig.World.Platform).Input;
        input.MouseButtonsDown.Add(MouseButton.Left);
        rig.Step();
        input.MouseButtonsDown.Remove(MouseButton.Left);
        rig.Step();
    }
}
