/*
 * Checks what the analytics SDK receives while a level is played: a chunk record when a race
 * launches, a closing one when the run is over, and the level's own start record. Most tests drive
 * a FlowRig whose container carries the game's AnalyticsInstaller but sends to a recording SDK,
 * then read the recorded chunks and levels back in order. Play turns a Run value into steps on the
 * rig and closes the fail screen where one shows, since the closing record waits for that. The
 * last two theories need no FlowRig and call the processor's static helpers for rounding and
 * naming.
 */
using System.Numerics;
using System.Reflection;
using Autofac;
using Engine.Core;
using Engine.Physics;
using Game.Tests.Levels.Flow;
using Game.Tests.Meta.Analytics;
using Halvrick.Core.Levels;
using Halvrick.Meta.Analytics;
using Halvrick.UI;
using Halvrick.Utils;
using Publisher;

namespace Game.Tests.Levels.Handlers;

public sealed class LevelAnalyticsProcessorTests
{
    /// <summary>
    /// Rig hands this to the container and the assertions read it. xUnit builds a new class
    /// instance for each test case, so the record starts empty and fixed indexes such as Chunks[1]
    /// hold.
    /// </summary>
    private readonly RecordingAnalyticsSdk _sdk = new();

    /// <summary>
    /// How a run goes, as data for the theory; the steps behind a value are in Play.
    /// </summary>
    public enum Run
    {
        HitThenFinishGround,
        FinishGroundBeforeTheMonster,
        StandsAfterTheLine,
        StandsBeyondTheMonster,
        StallsBeforeTheLine,
        DestroyedBeforeTheLine,
        DestroyedAfterTheLine,
    }

    /// <summary>
    /// The finish line decides between completed and failed: a vehicle destroyed after it still
    /// completes the chunk, with NotReach, while one destroyed before it fails. The last two
    /// arguments are the data key that goes with that outcome and its value.
    /// </summary>
    [Theory]
    [InlineData(Run.HitThenFinishGround, "completed", "flight_result", "Hit")]
    [InlineData(Run.FinishGroundBeforeTheMonster, "completed", "flight_result", "NotReach")]
    [InlineData(Run.StandsAfterTheLine, "completed", "flight_result", "NotReach")]
    [InlineData(Run.StandsBeyondTheMonster, "completed", "flight_result", "FlewOver")]
    [InlineData(Run.StallsBeforeTheLine, "failed", "fail_reason", "Unknown")]
    [InlineData(Run.DestroyedBeforeTheLine, "failed", "fail_reason", "Dummy")]
    [InlineData(Run.DestroyedAfterTheLine, "completed", "flight_result", "NotReach")]
    public void Each_race_attempt_is_one_chunk_started_at_the_launch_and_ended_by_how_the_run_went(Run run, string chunk, string key, string value)
    {
        using var rig = Rig();
        rig.Tap();
        Play(rig, run);

        // The whole list is compared, so a second start or a second end for the same attempt fails
        // the case too.
        Assert.Equal(["started L1 #1", chunk], _sdk.Chunks.Select(c => c.Name));
        var data = _sdk.Chunks[1].Data.ToDictionary(p => p.Key, p => p.Value);
        Assert.Equal(value, data[key]);
        Assert.Equal("L1", data["level"]);
        Assert.Equal(rig.LevelsRecord.LevelTryId, data["level_id"]);
    }

    /// <summary>
    /// Two attempts on one level: the first takes a part off the monster and fails, the second only
    /// crosses the line. The second chunk's percentage must therefore come from the level's stored
    /// progress, not from what that attempt destroyed.
    /// </summary>
    [Fact]
    public void The_level_start_names_the_level_and_the_next_race_counts_on_with_the_progress_of_a_failed_chunk_in_the_next_completed_one()
    {
        using var rig = Rig();
        // The start record is already there before the first tap, so it belongs to the loading of
        // the level and not to a race.
        var started = Assert.Single(_sdk.Levels);
        Assert.Equal(("started", "L1", 1), (started.Name, started.Tag, started.Level));
        Assert.Contains("\"car_name\":\"BigFoot\",\"stars\":1", started.Extra, StringComparison.Ordinal);
        Assert.DoesNotContain("boss_power", started.Extra, StringComparison.Ordinal);

        rig.Tap();
        rig.CollapsePart(0);
        // Letting 8.5 s pass without crossing the line fails the race, as in StallsBeforeTheLine.
        rig.Run(8.5f);
        Assert.True(rig.StepUntil(() => rig.IsShowing<StartScreenUIWindow>()));
        rig.Tap();
        rig.CrossFinishLine();
        rig.Run(2.5f);

        Assert.Equal(["started L1 #1", "failed", "started L1 #2", "completed"], _sdk.Chunks.Select(c => c.Name));
        var completed = _sdk.Chunks[3].Data.ToDictionary(p => p.Key, p => p.Value);
        // The SDK data holds text, so the expected share is formatted with the invariant culture;
        // a machine with a decimal comma would otherwise fail the comparison.
        Assert.Equal((rig.ProgressData.Progress * 100f).ToString("0.0", System.Globalization.CultureInfo.InvariantCulture), completed["destruction_percentage"]);
        Assert.Equal("None", completed["type_attempt"]);
    }

    /// <summary>
    /// Two parts down meet the rig's default goal, so the race is won without crossing the finish
    /// line.
    /// </summary>
    [Fact]
    public void A_won_level_reports_a_winning_chunk_and_its_completion_record_waits_for_the_level_end_s_next()
    {
        using var rig = Rig();
        rig.Tap();
        rig.CollapsePart(0);
        rig.CollapsePart(1);
        Assert.True(rig.StepUntil(() => rig.IsShowing<BoostersLevelEndScreenUIWindow>(), 600));

        var win = _sdk.Chunks.Last().Data.ToDictionary(p => p.Key, p => p.Value);
        Assert.Equal(("Win", "100"), (win["type_attempt"], win["destruction_percentage"]));
        Assert.DoesNotContain(_sdk.Levels, l => l.Name == "completed");
        var tracker = rig.Levels.Resolve<AnalyticsTracker>();
        // Next is not pressed here, so the completion data still sits in the tracker; the single
        // launch counts as one attempt.
        Assert.Equal(1, tracker.PendingLevelCompleteEventData!.Attempts);
    }

    /// <summary>
    /// LoadVehicle puts another vehicle into the level before the launch. If the processor still
    /// listened to the earlier one, the destruction would pass unnoticed and the reason would be
    /// Unknown, as it is for a stall.
    /// </summary>
    [Fact]
    public void A_vehicle_replaced_in_the_level_is_followed_so_its_destruction_still_names_its_cause()
    {
        using var rig = Rig();
        rig.InLoop(rig.VehicleHandler.LoadVehicle);
        rig.UseRecordingBody();
        rig.Step(2);
        rig.Tap();
        rig.DestroyVehicle();
        rig.Step();
        rig.CloseRaceScreen<RaceFailScreenUIWindow>();
        rig.Step(2);

        var failed = _sdk.Chunks.Last();
        Assert.Equal("failed", failed.Name);
        Assert.NotEqual("Unknown", failed.Data.Single(p => p.Key == "fail_reason").Value);
    }

    /// <summary>
    /// 0.0625 and 0.1875 are exact in binary, so 6.25 and 18.75 are true halves: the first goes
    /// down to 6.2, the second up to 18.8. Rounding halves away from zero would give 6.3 for the
    /// first.
    /// </summary>
    [Theory]
    [InlineData(0.0625f, 6.2f)]
    [InlineData(0.1875f, 18.8f)]
    [InlineData(0.33333f, 33.3f)]
    [InlineData(1f, 100f)]
    [InlineData(0f, 0f)]
    public void The_destruction_share_is_in_percent_with_one_decimal_halves_to_even(float gained, float percent) =>
        Assert.Equal(percent, LevelAnalyticsProcessor.DestructionPercentage(gained));

    /// <summary>
    /// The index counts for boss levels only: Level_12 with index 3 stays 12. Boss_ is put in front
    /// where the name lacks it, so Level_Dozer gives Boss_Dozer_0, while Level_Boss_3 does not get
    /// it twice.
    /// </summary>
    [Theory]
    [InlineData("Level_12", false, 3, "12")]
    [InlineData("Level_Boss_3", true, 2, "Boss_3_2")]
    [InlineData("Level_Dozer", true, 0, "Boss_Dozer_0")]
    public void A_level_is_named_without_its_prefix_and_a_boss_level_with_its_boss_index(string config, bool boss, int index, string name) =>
        Assert.Equal(name, LevelAnalyticsProcessor.GetLevelAnalyticsName(LevelsRig.Level(config, null), boss, index));

    /// <summary>
    /// Reports a hit without a physical contact: a bare object on the monster layer supplies the
    /// other collider, and the event is raised by hand on the vehicle's own event source.
    /// </summary>
    private static void HitMonster(FlowRig rig)
    {
        var monster = new GameObject("MonsterBody", null, rig.World) { Layer = Halvrick.Vehicles.CarCollisionHandler.MonsterLayer };
        var other = monster.AddComponent<BoxCollider>();
        var own = rig.Vehicle.VehicleController.GameObject.GetComponentInChildren<Collider>()!;
        // The constructor is not public, hence the reflection. The vehicle's collider goes first
        // and the monster's second, so that the vehicle is the one that is hitting.
        var collision = (Collision)Activator.CreateInstance(typeof(Collision), BindingFlags.NonPublic | BindingFlags.Instance, null, [own, other], null)!;
        rig.Vehicle.VehicleController.GameObject.GetComponent<CollisionEventSource>()!.OnCollisionEnter(collision);
    }

    private static void Play(FlowRig rig, Run run)
    {
        switch (run)
        {
            // The hit has to come before the finish ground, which ends the run; the next case
            // takes the same steps without the hit and gives NotReach.
            case Run.HitThenFinishGround:
                rig.CrossFinishLine();
                HitMonster(rig);
                rig.MoveVehicle(FlowRig.FinishGroundPosition);
                rig.Run(1.5f);
                break;
            case Run.FinishGroundBeforeTheMonster:
                rig.CrossFinishLine();
                rig.MoveVehicle(FlowRig.FinishGroundPosition);
                rig.Run(1.5f);
                break;
            case Run.StandsAfterTheLine:
                rig.CrossFinishLine();
                rig.Run(2.5f);
                break;
            // At z 95 the vehicle stands past the monster, which makes the result FlewOver instead
            // of NotReach.
            case Run.StandsBeyondTheMonster:
                rig.CrossFinishLine();
                rig.MoveVehicle(new Vector3(0f, 0.5f, 95f));
                rig.Run(2.5f);
                break;
            case Run.StallsBeforeTheLine:
                rig.Run(8.5f);
                break;
            case Run.DestroyedBeforeTheLine:
                rig.DestroyVehicle();
                rig.Step();
                break;
            case Run.DestroyedAfterTheLine:
                rig.CrossFinishLine();
                rig.DestroyVehicle();
                rig.Step();
                break;
        }

        // The chunk ends with the post-finish pass, which the race-fail screen's close brings.
        if (rig.IsShowing<RaceFailScreenUIWindow>())
        {
            rig.CloseRaceScreen<RaceFailScreenUIWindow>();
        }

        rig.Step(2);
    }

    /// <summary>
    /// Only the SDK is swapped for the recording one; the rest of the analytics comes from the
    /// installer, so the tests cover its wiring as well.
    /// </summary>
    private FlowRig Rig() => new(configure: b =>
    {
        b.RegisterInstance(_sdk).As<IAnalyticsSdk>();
        b.RegisterModule(new AnalyticsInstaller());
    });
}
