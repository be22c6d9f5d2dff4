/*
 * Exercises the job scheduler of a real world: work runs on other threads, while completion
 * callbacks run on the thread that steps the world or calls Complete. A finished job is thus not
 * yet a landed one, and several tests check the state between the two. Chains, parallel jobs,
 * struct jobs and combined handles go through the same scheduler. Tests use gates or a bounded
 * spin to wait for workers, and the world is disposed after each test.
 */
using System.Collections.Concurrent;
using Engine.Core;
using Engine.Jobs;

namespace Engine.Tests.Jobs;

public sealed class JobSchedulerTests : IDisposable
{
    private readonly World _world = new();
    private readonly JobScheduler _jobs;
    /// <summary>
    /// Taken when xUnit builds the instance for a test, on the thread that then steps the world, so
    /// callback threads can be compared with it.
    /// </summary>
    private readonly int _main = Environment.CurrentManagedThreadId;

    public JobSchedulerTests() => _jobs = JobScheduler.Of(_world);

    public void Dispose() => _world.Dispose();

    [Fact]
    public void Jobs_run_on_workers_and_their_callbacks_land_on_the_main_thread_at_the_frame_poll()
    {
        var workerThread = 0;
        var callbackThreads = new List<int>();
        // Passing this buffer to Schedule hands it over: it is freed when the work ends, before
        // any callback. The persistent sum is not passed, so it outlives the job and the test
        // frees it.
        var copy = new NativeArray<int>([1, 2, 3], Allocator.TempJob);
        var sum = new NativeArray<int>(1, Allocator.Persistent);
        var handle = _jobs.Schedule(
            () =>
            {
                workerThread = Environment.CurrentManagedThreadId;
                foreach (var v in copy.AsSpan())
                {
                    sum[0] += v;
                }
            },
            default,
            copy);
        handle.OnComplete(_ => callbackThreads.Add(Environment.CurrentManagedThreadId));
        var awaited = handle.AsTask();

        // Waits for the work without stepping the world, so neither the callback nor the task may
        // have completed yet. Both follow at the next Step.
        SpinUntil(() => handle.IsCompleted);
        Assert.Empty(callbackThreads);
        Assert.False(copy.IsCreated, "a job-lifetime buffer is freed when its job's work ends");
        Assert.False(awaited.IsCompleted);

        _world.Step();
        Assert.Equal([_main], callbackThreads);
        Assert.True(awaited.IsCompletedSuccessfully);
        Assert.NotEqual(_main, workerThread);
        Assert.Equal(6, sum[0]);
        Assert.Equal(0, _jobs.PendingCount);
        sum.Dispose();
    }

    [Fact]
    public void In_lockstep_a_slow_job_lands_on_the_frame_it_was_scheduled_in()
    {
        _jobs.Lockstep = true;
        using var release = new ManualResetEventSlim();
        // -1 marks a callback that never ran, since the frame expected below is 1.
        var landed = -1;
        var handle = _jobs.Schedule(() => release.Wait());
        handle.OnComplete(_ => landed = _world.Time.FrameCount);

        // The worker is held up past the frame's start: the poll waits for it instead of leaving it to a later frame.
        _ = Task.Delay(50).ContinueWith(_ => release.Set(), TaskScheduler.Default);
        _world.Step(1f / 60f);

        Assert.Equal(1, landed);
        Assert.Equal(0, _jobs.PendingCount);
    }

    [Fact]
    public void A_chain_runs_its_jobs_in_call_order_while_separate_chains_overlap()
    {
        var order = new ConcurrentQueue<int>();
        var chain = new JobChain(_jobs);
        var random = new Random(7);
        for (var i = 0; i < 20; i++)
        {
            // A for loop has one shared variable, so each job needs its own copy or it could
            // enqueue a later number.
            var n = i;
            // Uneven sleeps of 0 to 3 ms would shuffle the numbers if the jobs of one chain
            // overlapped. The fixed seed repeats the same delays in each run.
            var sleep = random.Next(0, 4);
            chain.Schedule(() =>
            {
                Thread.Sleep(sleep);
                order.Enqueue(n);
            });
        }

        var callbacks = new List<int>();
        chain.Last.OnComplete(_ => callbacks.Add(99));

        // A job of another owner is not held up behind the chain.
        using var gate = new ManualResetEventSlim();
        var other = new JobChain(_jobs).Schedule(gate.Set);
        Assert.True(gate.Wait(TimeSpan.FromSeconds(5)));

        // Completing the chain also runs the callback on its last handle, with no Step in between.
        chain.Complete();
        Assert.Equal(Enumerable.Range(0, 20), order);
        Assert.Equal([99], callbacks);
        other.Complete();
    }

    [Fact]
    public void Complete_waits_at_once_runs_the_completion_there_and_rethrows_a_failure_without_logging_it()
    {
        using var log = Log.Capture();
        var callbacks = new List<string>();
        // The sleep makes it likely that the first job is still running when the second is
        // completed. Completing the second then has to wait for its dependency and run both
        // callbacks in order.
        var first = _jobs.Schedule(() => Thread.Sleep(30)).OnComplete(_ => callbacks.Add("first"));
        var second = _jobs.Schedule(() => { }, first).OnComplete(_ => callbacks.Add("second"));

        second.Complete();
        Assert.True(first.IsCompleted);
        Assert.Equal(["first", "second"], callbacks);

        // A failure goes to whoever collects it: Complete rethrows it to the caller and logs
        // nothing, while a failure found by the frame poll is logged.
        var failing = _jobs.Schedule(() => throw new InvalidOperationException("bad grid"));
        var error = Assert.Throws<InvalidOperationException>(failing.Complete);
        Assert.Equal("bad grid", error.Message);

        var polled = _jobs.Schedule(() => throw new FormatException("polled failure"));
        SpinUntil(() => polled.IsCompleted);
        _world.Step();
        Assert.False(log.Contains(LogLevel.Exception, "bad grid"));
        Assert.True(log.Contains(LogLevel.Exception, "polled failure"));

        // A failed job does not stop the next one of its chain.
        var after = _jobs.Schedule(() => callbacks.Add("after a failure"), polled);
        after.Complete();
        Assert.Equal("after a failure", callbacks[^1]);
    }

    [Fact]
    public void A_parallel_job_fills_a_queue_from_every_index_and_struct_jobs_run_their_own_copies()
    {
        var results = new NativeQueue<int>(Allocator.TempJob);
        var handle = _jobs.ScheduleParallel(1000, 64, i => results.Enqueue(i * 2));
        handle.Complete();
        // Indexes run in no fixed order, so the results are sorted before they are compared.
        Assert.Equal(Enumerable.Range(0, 1000).Select(i => i * 2), results.ToArray().Order());
        results.Dispose();

        var list = new NativeList<int>(Allocator.Persistent);
        var job = new FillJob { Count = 5, Output = list };
        var chain = new JobChain(_jobs);
        chain.Schedule(job);
        // The scheduled job is a copy, so raising Count to 100 afterwards has no effect on it. The
        // list inside is shared by the copies, so both jobs append to one buffer: 0 to 4, then 0
        // and 1.
        job.Count = 100;
        chain.Schedule(new FillJob { Count = 2, Output = list });
        chain.Complete();
        Assert.Equal([0, 1, 2, 3, 4, 0, 1], list.ToArray());
        list.Dispose();
    }

    [Fact]
    public void An_empty_handle_counts_as_done_and_a_combined_one_waits_for_all()
    {
        var empty = JobHandle.Empty;
        Assert.True(empty.IsCompleted);
        var ran = false;
        // Runs the callback at once, as there is no work or poll to wait for.
        empty.OnComplete(_ => ran = true);
        Assert.True(ran);
        empty.Complete();

        using var gate = new ManualResetEventSlim();
        var slow = _jobs.Schedule(() => gate.Wait());
        var fast = _jobs.Schedule(() => { });
        var both = _jobs.CombineDependencies(slow, fast, empty);
        // The gate still holds the slow job, so finishing the fast one must not finish the
        // combined handle.
        fast.Complete();
        Assert.False(both.IsCompleted);
        gate.Set();
        both.Complete();
        Assert.True(slow.IsCompleted);
    }

    /// <summary>
    /// The time limit turns a stuck job into a failed test instead of a hang.
    /// </summary>
    private static void SpinUntil(Func<bool> condition) =>
        Assert.True(SpinWait.SpinUntil(condition, TimeSpan.FromSeconds(5)));

    private struct FillJob : IJob
    {
        public int Count;
        public NativeList<int> Output;

        public readonly void Execute()
        {
            for (var i = 0; i < Count; i++)
            {
                Output.Add(i);
            }
        }
    }
}
