/*
 * Plays races in a FlowRig frame by frame and checks what ends them, how soon, and which passes
 * and screens follow. A race ends through a watch on the vehicle, a hit on the finish ground, a
 * destroyed vehicle, a call of FailRace or the completion poll. A finished race and a failed one
 * are told apart by their journal lines and by separate flags on the flow. Most tests tap to
 * launch, clear the journal so that only later passes count, cause the end and then compare the
 * lines. A failed race waits for its screen to be closed before it goes on to the post finish and
 * the restart.
 */
using System.Numerics;
using Engine.Tasks;
using Halvrick.Core.Levels;
using Halvrick.UI;

namespace Game.Tests.Levels.Flow;

public sealed class RaceEndTests
{
    /// <summary>Some frames of slack either way: the watch counts frame deltas, the test counts frames.</summary>
    private const float Slack = FlowRig.Frame * 2.5f;

    /// <summary>
    /// Each row names a course that Steer knows and the seconds from the finish line to the race
    /// end. In the mixed course the vehicle idles 1.5 s, moves 0.5 s and idles 2 s, 4 s in all; if
    /// the idle time went on counting instead of starting afresh, the race would end at 2.5 s.
    /// </summary>
    public static TheoryData<string, float> RelaunchCases() => new()
    {
        // A vehicle standing at the finish line ends its race after the idle time.
        { "idle", 2f },

        // One that keeps moving runs the whole watch.
        { "moving", 8f },

        // Standing still again after moving starts the idle time afresh.
        { "idle, moving, idle", 1.5f + 0.5f + 2f },

        // A fall or an overshoot ends it in the frame it happens.
        { "fall", 0.5f },
        { "overshoot", 0.5f },

        // So does the level's completion.
        { "completion", 0.5f },
    };

    [Theory]
    [MemberData(nameof(RelaunchCases))]
    public void After_the_finish_line_the_relaunch_watch_ends_the_race_by_idle_time_total_time_fall_overshoot_or_completion(string course, float expectedSeconds)
    {
        using var rig = new FlowRig();
        rig.Tap();
        rig.CrossFinishLine();
        Assert.False(rig.IsShowing<BonusesScreenUIWindow>());

        var elapsed = FlowRig.Frame;
        // The bound of 12 s lies above the longest expected time of 8 s, so a race that never ends
        // fails at the assertion below instead of looping for good.
        while (!rig.Journal.Contains("A race finish") && elapsed < 12f)
        {
            // The speed is set before the step, so the watch sees it in the same frame.
            Steer(rig, course, elapsed);
            rig.Step();
            elapsed += FlowRig.Frame;
        }

        Assert.Contains("A race finish", rig.Journal);
        Assert.InRange(elapsed, expectedSeconds - Slack, expectedSeconds + Slack);
    }

    /// <summary>
    /// The stuck time starts afresh after a move: 4 s stuck, 1 s moving and 8 s stuck make 13 s,
    /// where a time that went on counting would end the race at 9 s. The loop's bound of 16 s lies
    /// above both.
    /// </summary>
    [Theory]
    [InlineData("stuck", 8f)]
    [InlineData("stuck, moving, stuck", 4f + 1f + 8f)]
    [InlineData("fall", 0.5f)]
    public void Before_the_finish_line_a_vehicle_stuck_for_the_longest_watch_or_fallen_out_of_the_world_ends_its_race(string course, float expectedSeconds)
    {
        using var rig = new FlowRig();
        rig.Tap();
        rig.Journal.Clear();

        var elapsed = 0f;
        while (!rig.Journal.Contains("A race finish") && elapsed < 16f)
        {
            switch (course)
            {
                // Elapsed is a sum of float frames and may land just under 0.5, so half a frame is
                // taken off to hit the intended frame. This guarded case must stand before the
                // plain one, which drives normally until then.
                case "fall" when elapsed >= 0.5f - (FlowRig.Frame / 2f):
                    rig.Drive(5f);
                    // ZPos is used as a height here: the vehicle is put one unit below it on the Y
                    // axis.
                    rig.MoveVehicle(new Vector3(0f, rig.Relaunch.ZPos - 1f, 10f));
                    break;
                case "fall":
                    rig.Drive(5f);
                    break;
                default:
                    // A speed of 0.1 still counts as stuck and 3 as moving, so the watch works
                    // with a threshold and not with an exact zero.
                    rig.Drive(course == "stuck, moving, stuck" && elapsed is >= 4f and < 5f ? 3f : 0.1f);
                    break;
            }

            rig.Step();
            elapsed += FlowRig.Frame;
        }

        // Only the first two lines are compared, since the flow may already have gone on to the
        // next passes.
        Assert.Equal(["A race finish", "B race finish"], rig.Journal.Take(2));
        Assert.InRange(elapsed, expectedSeconds - Slack, expectedSeconds + Slack);
        // Being stuck or falling out of the world is an ordinary race end, not a failure.
        Assert.False(rig.Flow.IsRaceFailed);
    }

    [Fact]
    public void A_vehicle_that_stands_after_the_finish_line_is_left_to_the_relaunch_watch_and_the_next_race_is_watched_again()
    {
        using var rig = new FlowRig();
        rig.Tap();
        // Six seconds of standing stay below the eight of the stuck watch, so the race is still on
        // at the finish line.
        rig.Run(6f);
        rig.CrossFinishLine();
        rig.Journal.Clear();
        // Half a second more than the two seconds of idle time after which the relaunch watch ends
        // the race.
        rig.Run(2.5f);
        Assert.Equal(["A race finish", "B race finish"], rig.Journal.Take(2));

        // The restarted race stands at the start until the tap, then the watch runs again.
        Assert.True(rig.StepUntil(() => rig.IsShowing<StartScreenUIWindow>()));
        // Ten seconds would be enough for the stuck watch to end the race if it ran before the
        // tap. The first race's own two finish lines are skipped in the check.
        rig.Run(10f);
        Assert.DoesNotContain("A race finish", rig.Journal.Skip(2));
        rig.Tap();
        rig.Run(8.2f);
        Assert.Contains("A race finish", rig.Journal.Skip(2));
    }

    [Fact]
    public void A_hit_on_the_finish_ground_ends_the_race_at_once_its_outcome_follows_a_second_later_and_a_second_hit_does_nothing()
    {
        using var rig = new FlowRig();
        rig.Tap();
        rig.Journal.Clear();

        rig.MoveVehicle(FlowRig.FinishGroundPosition);
        Assert.True(rig.StepUntil(() => rig.Flow.IsRaceFinished, 10));
        Assert.Equal(["A race finish", "B race finish"], rig.Journal);
        Assert.False(rig.IsShowing<GamePlayScreenUIWindow>());
        // The try is counted at the race end and not at the restart, as the count is still one
        // after the restart below.
        Assert.Equal(1, rig.LevelsRecord.TotalTriesCount);

        // Out and in again: no second race end.
        rig.MoveVehicle(Vector3.Zero);
        rig.Step(2);
        rig.MoveVehicle(FlowRig.FinishGroundPosition);
        // With N frames to a second, the two steps above and the N - 5 here make N - 3, just short
        // of the outcome; the four steps below bring it to N + 1, just past it.
        rig.Run(1f - (5 * FlowRig.Frame));
        Assert.Equal(["A race finish", "B race finish"], rig.Journal);

        // Without race-end settings, an ad or a booster offer the race restarts once the second is up.
        rig.Step(4);
        Assert.Equal(["A race finish", "B race finish", "A post finish", "B post finish", "A restart", "B restart", "A race start", "B race start"], rig.Journal);
        Assert.True(rig.IsShowing<StartScreenUIWindow>());
        Assert.Equal(1, rig.LevelsRecord.TotalTriesCount);
        Assert.Equal(1, rig.ProgressData.TriesCount);
    }

    [Fact]
    public void A_destroyed_vehicle_fails_the_race_once_even_when_the_finish_ground_is_hit_after_and_the_fail_screen_restarts_it()
    {
        using var rig = new FlowRig();
        rig.Tap();
        rig.CrossFinishLine();
        rig.Journal.Clear();

        rig.DestroyVehicle();
        rig.Step();
        // A failed race is not a finished one: only one of the two flags is set.
        Assert.True(rig.Flow.IsRaceFailed);
        Assert.False(rig.Flow.IsRaceFinished);
        Assert.Equal(["A race finish fail", "B race finish fail"], rig.Journal);
        Assert.True(rig.IsShowing<RaceFailScreenUIWindow>());

        // The relaunch watch went with the race end; the finish ground cannot end the failed race again.
        rig.MoveVehicle(FlowRig.FinishGroundPosition);
        // Nine seconds outlast the eight that the relaunch watch allows in total.
        rig.Run(9f);
        Assert.Equal(["A race finish fail", "B race finish fail"], rig.Journal);
        Assert.Equal(1, rig.LevelsRecord.TotalTriesCount);

        // The post finish, the restart and the new race start run from the close action, so none
        // of them is in the journal before it.
        rig.CloseRaceScreen<RaceFailScreenUIWindow>();
        Assert.Equal(["A race finish fail", "B race finish fail", "A post finish", "B post finish", "A restart", "B restart", "A race start", "B race start"], rig.Journal);
        Assert.False(rig.Flow.IsRaceFailed);
        Assert.False(rig.Flow.IsFinishCrossed);
        Assert.False(rig.IsShowing<RaceFailScreenUIWindow>());
        Assert.True(rig.IsShowing<StartScreenUIWindow>());

        // The restart repaired and re-armed the vehicle: it can fail the next race.
        Assert.False(rig.Vehicle.Health.IsDestroyed);
        rig.Tap();
        rig.DestroyVehicle();
        rig.Step();
        Assert.True(rig.Flow.IsRaceFailed);
    }

    [Fact]
    public void A_second_finish_crossing_and_a_crossing_of_a_failed_race_change_nothing()
    {
        using var rig = new FlowRig();
        rig.Tap();
        rig.CrossFinishLine();
        // The way back out makes the next call a real second entry into the finish line.
        rig.MoveVehicle(Vector3.Zero);
        rig.Step(2);
        rig.CrossFinishLine();
        Assert.Equal(["A finish cross", "B finish cross"], rig.Journal.Where(l => l.EndsWith("finish cross", StringComparison.Ordinal)));

        rig.InLoop(rig.Flow.FailRace);
        rig.Step();
        rig.CloseRaceScreen<RaceFailScreenUIWindow>();
        rig.Tap();
        // The second race fails before its finish line, so the crossing that follows meets a race
        // that is already over.
        rig.DestroyVehicle();
        rig.Step();
        // Cleared after the failure, so that any line the crossing caused would stand alone in the
        // journal.
        rig.Journal.Clear();
        rig.MoveVehicle(FlowRig.FinishLinePosition);
        rig.Step(5);
        Assert.False(rig.Flow.IsFinishCrossed);
        Assert.Empty(rig.Journal);
    }

    [Fact]
    public void The_finish_lock_holds_the_race_end_until_its_last_token_goes()
    {
        using var rig = new FlowRig();
        var effect = new object();
        var other = new object();
        rig.Tap();
        rig.Locker.Lock(effect);
        rig.Locker.Lock(other);

        // The call only asks for the failure: with two tokens held, neither the pass nor its
        // journal lines come until both are gone.
        rig.InLoop(rig.Flow.FailRace);
        rig.Run(1f);
        Assert.DoesNotContain("A race finish fail", rig.Journal);

        rig.Locker.Unlock(effect);
        rig.Step(2);
        Assert.DoesNotContain("A race finish fail", rig.Journal);

        rig.Locker.Unlock(other);
        // One frame after the last token goes is enough for the waiting race end to run.
        rig.Step();
        Assert.Contains("A race finish fail", rig.Journal);
        Assert.True(rig.IsShowing<RaceFailScreenUIWindow>());
    }

    [Fact]
    public void A_race_end_waiting_for_the_finish_lock_ends_with_the_level()
    {
        using var rig = new FlowRig();
        rig.Tap();
        rig.Locker.Lock(new object());
        rig.InLoop(rig.Flow.FailRace);
        rig.Step(3);
        // Counted while the race end waits for the lock. A lower count after the unload shows that
        // the wait was dropped, not merely that it stayed quiet.
        var pending = FrameScheduler.Of(rig.World).PendingCount;

        rig.Levels.Changer.UnloadCurrentLevel();
        rig.Step(3);

        Assert.DoesNotContain("A race finish fail", rig.Journal);
        Assert.True(FrameScheduler.Of(rig.World).PendingCount < pending);
    }

    [Fact]
    public void The_completion_poll_ends_the_race_within_a_tenth_of_a_second_of_game_time_and_the_level_end_follows()
    {
        using var rig = new FlowRig();
        rig.Tap();
        rig.Journal.Clear();

        // This completes the level but does not end the race; the poll has to notice it in one of
        // the coming frames.
        rig.Progress.ForceCompleteLevel();
        var frames = 0;
        // The 30 frames only keep the loop from running on; the time itself is checked below.
        while (!rig.Flow.IsRaceFinished && frames < 30)
        {
            rig.Step();
            frames++;
        }

        Assert.InRange(frames * FlowRig.Frame, 0f, 0.1f + Slack);
        // The monster here has no structure to bring down, so the level end follows at once.
        Assert.Equal(["A race finish", "B race finish", "A post finish completed", "B post finish completed", "A level complete", "B level complete"], rig.Journal);
    }

    [Fact]
    public void The_completion_poll_runs_across_restarts_and_waits_while_a_race_has_ended()
    {
        using var rig = new FlowRig();
        rig.Tap();
        rig.DestroyVehicle();
        rig.Step();

        // Complete behind the fail screen: the ended race is not ended again.
        rig.Progress.ForceCompleteLevel();
        // A second gives the poll, which looks every tenth of a second, several chances to end the
        // race again by mistake.
        rig.Run(1f);
        Assert.Single(rig.Journal, "A race finish fail");
        Assert.DoesNotContain("A race finish", rig.Journal);
        Assert.True(rig.IsShowing<RaceFailScreenUIWindow>());

        // The restart clears the race; the poll, still running, ends it and the level with it.
        rig.CloseRaceScreen<RaceFailScreenUIWindow>();
        // One interval of the poll in frames, and three more for rounding and for the frame in
        // which the race ends.
        Assert.True(rig.StepUntil(() => rig.Journal.Contains("A race finish"), (int)(0.1f / FlowRig.Frame) + 3));
        Assert.True(rig.StepUntil(() => rig.Journal.Contains("A level complete"), 5));
    }

    [Fact]
    public void A_failed_race_whose_last_voxels_complete_the_level_ends_the_level_not_the_race()
    {
        using var rig = new FlowRig();
        rig.Tap();
        // The two parts together complete the level, as in the completion course of Steer.
        rig.CollapsePart(0);
        rig.CollapsePart(1);

        rig.DestroyVehicle();
        rig.Step();

        // The race keeps its failed flag, yet the post finish reports a completed level, and that
        // takes the place of the fail screen.
        Assert.True(rig.Flow.IsRaceFailed);
        Assert.Contains("A post finish completed", rig.Journal);
        Assert.False(rig.IsShowing<RaceFailScreenUIWindow>());
    }

    /// <summary>
    /// Sets the vehicle's speed, and in some courses its place or the monster's damage, for the
    /// coming frame. The guarded courses act from half a second on; before that they fall through
    /// to the default, which keeps the vehicle moving at 5 so that the idle time cannot end the
    /// race first. A course name missing here would silently run as "moving".
    /// </summary>
    private static void Steer(FlowRig rig, string course, float elapsed)
    {
        switch (course)
        {
            case "idle":
                rig.Drive(0f);
                break;
            case "moving":
                rig.Drive(5f);
                break;
            case "idle, moving, idle":
                // As before the finish line, 0.1 counts as standing still; only the half second at
                // 5 interrupts the idle time.
                rig.Drive(elapsed is >= 1.5f and < 2f ? 5f : 0.1f);
                break;
            case "fall" when elapsed >= 0.5f - (FlowRig.Frame / 2f):
                rig.Drive(5f);
                // Far below the world at an ordinary distance, so that the height alone ends the
                // race.
                rig.MoveVehicle(new Vector3(0f, -100f, 80f));
                break;
            case "overshoot" when elapsed >= 0.5f - (FlowRig.Frame / 2f):
                rig.Drive(5f);
                // At its ordinary height but far along the track, so that the distance alone ends
                // the race.
                rig.MoveVehicle(new Vector3(0f, 0.5f, 101f));
                break;
            case "completion" when elapsed >= 0.5f - (FlowRig.Frame / 2f):
                rig.CollapsePart(0);
                rig.CollapsePart(1);
                break;
            default:
                rig.Drive(5f);
                break;
        }
    }
}
