/*
 * Tests the scheduler that lets async code wait for frames, physics steps, delays and conditions
 * of a World. Each test starts a wait, steps the world by hand and checks when, where and how the
 * wait ends. Nothing advances by itself: waits are pumped by Step and Frames on the calling
 * thread, so that thread acts as the main thread. A probe module records the current phase, which
 * shows where in a frame a wait resumes. Cancellation, failures nobody awaits and returns from
 * worker threads are covered as well.
 */
using Engine.Core;
using Engine.Tasks;

namespace Engine.Tests.Tasks;

public sealed class FrameSchedulerTests : IDisposable
{
    private readonly World _world = new();
    private readonly FrameScheduler _tasks;
    private readonly PhaseProbe _probe;

    public FrameSchedulerTests()
    {
        _tasks = FrameScheduler.Of(_world);
        _probe = _world.AddModule(new PhaseProbe(_world));
        // The physics test counts steps from this value, so it is set here and not left to a
        // default.
        _world.Time.FixedDeltaTime = 0.02f;
    }

    public void Dispose() => _world.Dispose();

    [Fact]
    public void NextFrame_resumes_once_per_frame_in_the_update_phase_on_the_frame_loop()
    {
        var resumed = new List<(int Frame, string Phase, bool OurContext, int Thread)>();
        var flow = _tasks.Run(async () =>
        {
            for (var i = 0; i < 3; i++)
            {
                await FrameTask.NextFrame();
                resumed.Add((_world.Time.FrameCount, _probe.Phase, SynchronizationContext.Current == _tasks.Context, Environment.CurrentManagedThreadId));
            }
        });

        // NextFrame must not finish at once, so the list is empty until the world is stepped.
        Assert.Empty(resumed);
        _world.Frames(3);

        Assert.True(flow.IsCompletedSuccessfully);
        Assert.Equal([1, 2, 3], resumed.Select(r => r.Frame));

        // The physics probe runs before the task module in each phase and the late probe after: the update
        // turn of the tasks sits between the update of the lower modules and the late updates.
        Assert.All(resumed, r => Assert.Equal("update", r.Phase));
        Assert.All(resumed, r => Assert.True(r.OurContext));
        Assert.All(resumed, r => Assert.Equal(Environment.CurrentManagedThreadId, r.Thread));
    }

    [Fact]
    public void NextFixedStep_resumes_right_after_the_physics_step_and_not_while_time_stands_still()
    {
        var seen = new List<(bool InFixed, int PhysicsSteps, int FixedCount)>();
        _tasks.Run(async () =>
        {
            for (var i = 0; i < 3; i++)
            {
                await FrameTask.NextFixedStep();
                seen.Add((_world.Time.InFixedStep, _probe.PhysicsSteps, _world.Time.FixedStepCount));
            }
        }).Forget();

        // At time scale 0 no time builds up for physics, so thirty frames pass without a fixed
        // step and without a resume.
        _world.Time.TimeScale = 0f;
        _world.Frames(30);
        Assert.Empty(seen);

        _world.Time.TimeScale = 1f;
        // Two frames of 0.05 s hold about five steps of 0.02 s, enough for three waits. With three
        // resumes in two frames, at least one frame must resume the flow in two separate steps.
        _world.Step(0.05f);
        _world.Step(0.05f);

        Assert.Equal(3, seen.Count);
        Assert.All(seen, s => Assert.True(s.InFixed));

        // One resume per step, each after that step's physics.
        Assert.Equal(seen.Select(s => s.FixedCount), seen.Select(s => s.PhysicsSteps));
        // Distinct counts show that the next wait was not satisfied by the step that had just
        // resumed the flow.
        Assert.Equal(3, seen.Select(s => s.FixedCount).Distinct().Count());
    }

    [Theory]
    [InlineData(DelayKind.Scaled, false)]
    [InlineData(DelayKind.Unscaled, true)]
    [InlineData(DelayKind.Realtime, true)]
    public void A_delay_under_time_scale_zero_runs_only_on_unscaled_clocks(DelayKind kind, bool endsWhilePaused)
    {
        _world.Time.TimeScale = 0f;
        var delay = FrameTask.Delay(0.05f, kind);
        // A realtime delay follows the wall clock, which stepping does not move, so the test
        // really sleeps beyond 50 ms. The other kinds depend on the ten frames below adding up to
        // more than 0.05 s.
        Thread.Sleep(kind == DelayKind.Realtime ? 80 : 0);
        _world.Frames(10);

        Assert.Equal(endsWhilePaused, delay.IsCompleted);

        _world.Time.TimeScale = 1f;
        _world.Frames(10);
        Assert.True(delay.IsCompletedSuccessfully);
    }

    [Fact]
    public void A_scaled_delay_ends_at_the_first_frame_past_its_time_and_never_in_the_frame_it_began()
    {
        // The delay begins at time 0.1, not 0. The later steps bring the elapsed time to 0.1, 0.3,
        // 0.4 and 0.5, so it is still open after the third and ends on the fourth.
        _world.Step(0.1f);
        var delay = FrameTask.Delay(0.5f);
        // Even a delay of zero waits for the next frame, so a loop around it gives way once per
        // turn instead of spinning.
        var zero = FrameTask.Delay(0f);
        Assert.False(zero.IsCompleted);

        _world.Step(0.1f);
        Assert.True(zero.IsCompleted);
        _world.Step(0.2f);
        _world.Step(0.1f);
        Assert.False(delay.IsCompleted);
        _world.Step(0.1f);
        Assert.True(delay.IsCompletedSuccessfully);
    }

    [Fact]
    public void WaitUntil_checks_at_once_then_each_frame_and_a_throwing_condition_fails_the_wait()
    {
        Assert.True(FrameTask.WaitUntil(() => true).IsCompletedSuccessfully);

        var flag = false;
        var calls = 0;
        var until = FrameTask.WaitUntil(() =>
        {
            calls++;
            return flag;
        });
        var whileFlag = FrameTask.WaitWhile(() => !flag);
        _world.Frames(3);
        Assert.False(until.IsCompleted);
        // One check when the wait is made and one in each of three frames.
        Assert.Equal(4, calls);

        flag = true;
        _world.Step();
        Assert.True(until.IsCompletedSuccessfully);
        Assert.True(whileFlag.IsCompletedSuccessfully);

        // Four frames have passed, so the immediate check returns false, as does frame 5. Frame 6
        // throws, which is why two frames are needed. The exception must land in the task and not
        // escape from the step.
        var failing = FrameTask.WaitUntil(() => _world.Time.FrameCount > 5 ? throw new InvalidOperationException("bad") : false);
        _world.Frames(2);
        Assert.IsType<InvalidOperationException>(failing.Exception!.InnerException);
    }

    public static TheoryData<string> Waits => ["frame", "fixed", "delay", "until"];

    [Theory]
    [MemberData(nameof(Waits))]
    public void Cancelling_ends_a_wait_with_OperationCanceledException_at_the_next_pump(string kind)
    {
        using var cts = new CancellationTokenSource();
        // With time stopped, the fixed and delay waits cannot finish by themselves. The frame wait
        // would finish in the very step that delivers the cancellation, so there the cancellation
        // has to win.
        _world.Time.TimeScale = 0f;
        var wait = Start(kind, cts.Token);

        // Cancelled from another thread: still ends on the main thread, in the frame's task turn.
        OnWorker(cts.Cancel);
        Assert.False(wait.IsCompleted);
        _world.Step();

        Assert.True(wait.IsCanceled);
        // A cancelled wait must also leave the scheduler's list, or it would go on being pumped.
        Assert.Equal(0, _tasks.PendingCount);
        Assert.True(Start(kind, cts.Token).IsCanceled, "an already cancelled token ends the wait at once");
    }

    [Fact]
    public void A_behaviours_destroy_token_ends_the_waits_it_started()
    {
        var go = new GameObject("owner");
        var owner = go.AddComponent<Probe>();
        Exception? caught = null;
        var afterWait = false;
        _tasks.Run(async () =>
        {
            try
            {
                // The delay is far longer than the frames stepped below, so the destroy token is
                // what ends it. The flag after it would reveal a wait that returned normally
                // instead of throwing.
                await FrameTask.Delay(100f, cancellationToken: owner.DestroyCancellationToken);
                afterWait = true;
            }
            catch (OperationCanceledException e)
            {
                caught = e;
            }
        }).Forget();

        _world.Step();
        GameObject.Destroy(go);
        _world.Frames(2);

        Assert.IsAssignableFrom<OperationCanceledException>(caught);
        Assert.False(afterWait);
    }

    [Fact]
    public void WhenAny_gives_the_first_to_finish_and_the_cancelling_form_stops_the_losers()
    {
        // The result is the index of the winner. NextFrame is argument 1, ahead of a one-second
        // delay and a condition that is never true.
        var first = _tasks.Run(() => FrameTask.WhenAny(FrameTask.Delay(1f), FrameTask.NextFrame(), FrameTask.WaitUntil(() => false)));
        _world.Step();
        Assert.Equal(1, ResultOf(first));

        // The plain form leaves its two losers parked; the cancelling form must leave none of its own.
        var parkedBefore = _tasks.PendingCount;
        var loserCancelled = false;
        var race = _tasks.Run(() => FrameTask.WhenAny(
            CancellationToken.None,
            async ct =>
            {
                try
                {
                    await FrameTask.Delay(10f, cancellationToken: ct);
                }
                catch (OperationCanceledException)
                {
                    loserCancelled = true;
                    // Rethrowing lets the loser end as cancelled; swallowing the exception would
                    // make it look like a normal finish.
                    throw;
                }
            },
            ct => FrameTask.Delay(0.05f, cancellationToken: ct)));
        _world.Frames(6);

        Assert.Equal(1, ResultOf(race));
        Assert.True(loserCancelled);
        // Taken against the earlier count, this shows that the ten-second loser is gone and not
        // merely ignored.
        Assert.Equal(parkedBefore, _tasks.PendingCount);

        using var cts = new CancellationTokenSource();
        // When the first to finish was cancelled, the race itself is cancelled instead of
        // returning that index.
        var cancelledRace = _tasks.Run(() => FrameTask.WhenAny(FrameTask.Delay(5f, cancellationToken: cts.Token), FrameTask.Delay(6f, cancellationToken: cts.Token)));
        cts.Cancel();
        _world.Step();
        Assert.True(cancelledRace.IsCanceled);
    }

    [Fact]
    public void A_forgotten_failure_reaches_the_log_and_the_event_but_a_cancellation_does_not()
    {
        using var log = Log.Capture();
        var reported = new List<Exception>();
        _tasks.UnobservedFailure += reported.Add;

        async Task FailLater()
        {
            await FrameTask.NextFrame();
            throw new InvalidOperationException("boom after a frame");
        }

        async Task CancelLater()
        {
            await FrameTask.NextFrame();
            throw new OperationCanceledException();
        }

        // Started under the loop's context, as flows begun inside a frame are.
        using (_tasks.EnterContext())
        {
            FailLater().Forget();
            CancelLater().Forget();
            Task.FromException(new FormatException("failed at once")).Forget();
        }

        _world.Frames(2);

        // The task that had already failed is reported first although it was forgotten last,
        // because the other failure needs a frame to happen.
        Assert.Equal(["failed at once", "boom after a frame"], reported.Select(e => e.Message));
        Assert.True(log.Contains(LogLevel.Exception, "boom after a frame"));
        // Two failures give two entries, so the cancelled flow added none.
        Assert.Equal(2, log.Entries.Count(e => e.Level == LogLevel.Exception));
    }

    [Fact]
    public void Work_posted_from_workers_and_awaits_of_worker_tasks_come_back_to_the_main_thread()
    {
        var main = Environment.CurrentManagedThreadId;
        var threads = new List<int>();
        // The worker has ended by the time this returns, yet the list is still empty: Post queues
        // the work for a later step and does not run it on the caller's thread.
        OnWorker(() => _tasks.Post(() => threads.Add(Environment.CurrentManagedThreadId)));
        Assert.Empty(threads);

        var flow = _tasks.Run(async () =>
        {
            await FrameTask.NextFrame();
            await Task.Run(() => Thread.Sleep(20));
            threads.Add(Environment.CurrentManagedThreadId);
            // The inner lambda starts on a pool thread and switches over from there, while the
            // outer await resumes through the flow's own context.
            await Task.Run(async () => await _tasks.SwitchToMainThread());
            threads.Add(Environment.CurrentManagedThreadId);
        });

        var clock = System.Diagnostics.Stopwatch.StartNew();
        // Pool work finishes at no fixed frame, so the world is stepped until the flow ends. The
        // five-second limit makes a lost continuation fail the test instead of hanging it.
        while (!flow.IsCompleted && clock.Elapsed < TimeSpan.FromSeconds(5))
        {
            _world.Step();
            Thread.Sleep(1);
        }

        Assert.True(flow.IsCompletedSuccessfully);
        Assert.Equal([main, main, main], threads);
    }

    [Fact]
    public void An_async_void_failure_inside_a_frame_is_reported_and_the_frame_goes_on()
    {
        using var log = Log.Capture();
        var reported = new List<Exception>();
        _tasks.UnobservedFailure += reported.Add;
        var go = new GameObject("thrower");
        go.AddComponent<AsyncVoidThrower>();

        // An async void method has no task to hold its exception, so the runtime hands it to the
        // synchronization context current when the method was called. The frame count below shows
        // that the throw did not cut the stepping short.
        _world.Frames(3);

        Assert.Single(reported);
        Assert.True(log.Contains(LogLevel.Exception, "async void"));
        Assert.Equal(3, _world.Time.FrameCount);
    }

    /// <summary>
    /// Join makes the call synchronous, so the work is finished when this returns. An exception in
    /// the work would go unhandled on that thread and end the test process.
    /// </summary>
    private static void OnWorker(Action work)
    {
        var thread = new Thread(() => work());
        thread.Start();
        thread.Join();
    }

    private static T ResultOf<T>(Task<T> task)
    {
        // Checked before reading Result, which would block forever on an unfinished task because
        // this same thread has to step the world.
        Assert.True(task.IsCompletedSuccessfully);
        return task.Result;
    }

    /// <summary>
    /// None of these ends at once by itself, so a wait that is already over on return was ended by
    /// its token. The last arm has a condition that is never true and can end through the token
    /// alone.
    /// </summary>
    private Task Start(string kind, CancellationToken ct) => kind switch
    {
        "frame" => FrameTask.NextFrame(ct),
        "fixed" => FrameTask.NextFixedStep(ct),
        "delay" => FrameTask.Delay(1f, DelayKind.Scaled, ct),
        _ => FrameTask.WaitUntil(() => false, ct),
    };

    private sealed class Probe : Behaviour
    {
    }

    private sealed class AsyncVoidThrower : Behaviour
    {
        protected internal override void Start() => Fail();

        private async void Fail()
        {
            await FrameTask.NextFrame();
            throw new InvalidOperationException("async void failed");
        }
    }

    /// <summary>Stands in for physics (before the tasks) and for a late module (after them).</summary>
    private sealed class PhaseProbe(World world) : IEngineModule
    {
        /// <summary>
        /// Holds the last phase this module entered. The task module does not write it, so a
        /// resumed flow reads the phase whose probe turn came just before its own.
        /// </summary>
        public string Phase { get; private set; } = "";

        public int PhysicsSteps { get; private set; }

        public int Order => ModuleOrder.Physics;

        public void EarlyUpdate() => Phase = "early";

        public void FixedUpdate()
        {
            // Copies the step number during the physics turn. A flow resumed before that turn
            // would find this one behind FixedStepCount, which is how the fixed-step test detects
            // the order.
            PhysicsSteps = world.Time.FixedStepCount;
            Phase = "fixed";
        }

        public void Update() => Phase = "update";

        public void LateUpdate() => Phase = "late";
    }
}
