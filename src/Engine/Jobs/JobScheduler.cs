using Engine.Core;

namespace Engine.Jobs;

/// <summary>
/// Runs work on worker threads over private copies and tells the main thread when it is done: once per
/// frame, in this module's turn of the update phase, each job found done gets its completion callbacks
/// (in the order the jobs were scheduled). Buffers handed over to a job are freed on the worker as soon
/// as the job's work ends, before anyone can see it as completed.
/// </summary>
public sealed class JobScheduler : IEngineModule
{
    private static readonly TimeSpan ShutdownWait = TimeSpan.FromSeconds(10);

    private readonly object _gate = new();
    private readonly List<JobRecord> _pending = [];
    private readonly List<(JobRecord Record, Action<JobHandle> Callback)> _lateCallbacks = [];

    // Reused by every poll, which runs each frame: new lists there would be garbage every frame.
    private readonly List<JobRecord> _done = [];
    private readonly List<(JobRecord Record, Action<JobHandle> Callback)> _late = [];
    private int _mainThreadId;
    private bool _disposed;

    public JobScheduler(World world)
    {
        World = world;
        _mainThreadId = Environment.CurrentManagedThreadId;
    }

    public int Order => ModuleOrder.Jobs;

    public World World { get; }

    public bool IsMainThread => Environment.CurrentManagedThreadId == Volatile.Read(ref _mainThreadId);

    /// <summary>Jobs whose main-thread side has not run yet.</summary>
    public int PendingCount
    {
        get
        {
            lock (_gate)
            {
                return _pending.Count;
            }
        }
    }

    /// <summary>
    /// Whether each poll first waits for every job scheduled so far, so a job's results land on the frame it
    /// was scheduled in however busy the machine is: a replayed run then plays out the same each time.
    /// </summary>
    public bool Lockstep { get; set; }

    public static JobScheduler Of(World world) => world.GetOrAddModule(static w => new JobScheduler(w));

    /// <summary>
    /// Runs <paramref name="work"/> on a worker once <paramref name="dependsOn"/> is done (even if that
    /// failed), then frees <paramref name="freeOnCompletion"/> (job-lifetime buffers).
    /// </summary>
    public JobHandle Schedule(Action work, JobHandle dependsOn = default, params IDisposable[] freeOnCompletion) =>
        Schedule(work, dependsOn, work.Method.Name, freeOnCompletion);

    public JobHandle Schedule<TJob>(TJob job, JobHandle dependsOn = default, params IDisposable[] freeOnCompletion)
        where TJob : struct, IJob => Schedule(() => job.Execute(), dependsOn, typeof(TJob).Name, freeOnCompletion);

    /// <summary>Runs <paramref name="execute"/> for each index in 0..<paramref name="length"/>, in batches spread over the workers.</summary>
    public JobHandle ScheduleParallel(int length, int batchSize, Action<int> execute, JobHandle dependsOn = default, params IDisposable[] freeOnCompletion)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(length);
        ArgumentOutOfRangeException.ThrowIfLessThan(batchSize, 1);
        ArgumentNullException.ThrowIfNull(execute);
        var batches = (length + batchSize - 1) / batchSize;
        return Schedule(
            () => Parallel.For(0, batches, b =>
            {
                var end = Math.Min(length, (b + 1) * batchSize);
                for (var i = b * batchSize; i < end; i++)
                {
                    execute(i);
                }
            }),
            dependsOn,
            execute.Method.Name,
            freeOnCompletion);
    }

    public JobHandle ScheduleParallel<TJob>(TJob job, int length, int batchSize, JobHandle dependsOn = default, params IDisposable[] freeOnCompletion)
        where TJob : struct, IJobParallelFor => ScheduleParallel(length, batchSize, i => job.Execute(i), dependsOn, freeOnCompletion);

    /// <summary>A handle that completes when all the given ones have.</summary>
    public JobHandle CombineDependencies(params JobHandle[] handles)
    {
        ArgumentNullException.ThrowIfNull(handles);
        var records = handles.Select(h => h.Record).OfType<JobRecord>().Where(r => !r.IsFinished).ToArray();
        if (records.Length == 0)
        {
            return default;
        }

        var work = Task.WhenAll(records.Select(r => r.Work)).ContinueWith(
            static _ => { },
            CancellationToken.None,
            TaskContinuationOptions.ExecuteSynchronously,
            TaskScheduler.Default);
        return Track(new JobRecord(this, work, records, "combined"));
    }

    void IEngineModule.EarlyUpdate() => Volatile.Write(ref _mainThreadId, Environment.CurrentManagedThreadId);

    void IEngineModule.Update() => Poll();

    void IDisposable.Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        Task[] running;
        lock (_gate)
        {
            running = [.. _pending.Select(r => r.Work)];
            _pending.Clear();
            _lateCallbacks.Clear();
        }

        // Workers must not outlive the world they copied from; a hung job is reported, not waited on forever.
        try
        {
            if (!Task.WaitAll(running, ShutdownWait))
            {
                Log.Warning($"Jobs were still running {ShutdownWait.TotalSeconds} s after the world closed.");
            }
        }
        catch (AggregateException)
        {
            // Failures of jobs nobody waits for any more do not matter at shutdown.
        }
    }

    /// <summary>Runs the main-thread side of every job that is done, in schedule order.</summary>
    public void Poll()
    {
        if (Lockstep)
        {
            WaitForPending();
        }

        // A finished job's own callbacks may schedule or poll again, so the lists are taken out before they run.
        var done = _done.Count == 0 ? _done : [];
        var late = _late.Count == 0 ? _late : [];
        lock (_gate)
        {
            foreach (var r in _pending)
            {
                if (r.Work.IsCompleted)
                {
                    done.Add(r);
                }
            }

            if (done.Count > 0)
            {
                _pending.RemoveAll(static r => r.Work.IsCompleted);
            }

            late.AddRange(_lateCallbacks);
            _lateCallbacks.Clear();
        }

        try
        {
            foreach (var r in done)
            {
                r.Finish();
            }

            foreach (var (record, callback) in late)
            {
                record.Run(callback);
            }
        }
        finally
        {
            done.Clear();
            late.Clear();
        }
    }

    private void WaitForPending()
    {
        Task[] running;
        lock (_gate)
        {
            running = [.. _pending.Select(static r => r.Work)];
        }

        try
        {
            // A job that waits for this thread in turn would hold the frame for good: lockstep gives way after a
            // while, and that run then plays out as an unpaced one would.
            if (!Task.WaitAll(running, LockstepPatience))
            {
                Log.Warning($"Lockstep: {running.Count(static t => !t.IsCompleted)} job(s) still running after {LockstepPatience.TotalSeconds:0} s; the frame goes on without them");
            }
        }
        catch (AggregateException)
        {
            // Each failure is reported by its own job as it finishes.
        }
    }

    private static readonly TimeSpan LockstepPatience = TimeSpan.FromSeconds(10);

    internal void Requeue(JobRecord record, Action<JobHandle> callback)
    {
        lock (_gate)
        {
            _lateCallbacks.Add((record, callback));
        }
    }

    private JobHandle Schedule(Action work, JobHandle dependsOn, string name, IDisposable[] freeOnCompletion)
    {
        ArgumentNullException.ThrowIfNull(work);
        ObjectDisposedException.ThrowIf(_disposed, this);
        var owned = freeOnCompletion ?? [];

        void Body()
        {
            try
            {
                work();
            }
            finally
            {
                foreach (var buffer in owned)
                {
                    buffer?.Dispose();
                }
            }
        }

        var dependency = dependsOn.Record;
        Task task;
        if (dependency is null || dependency.Work.IsCompleted)
        {
            task = Task.Run(Body);
        }
        else
        {
            task = dependency.Work.ContinueWith(
                static (_, s) => ((Action)s!)(),
                (Action)Body,
                CancellationToken.None,
                TaskContinuationOptions.DenyChildAttach,
                TaskScheduler.Default);
        }

        return Track(new JobRecord(this, task, dependency is null ? [] : [dependency], name));
    }

    private JobHandle Track(JobRecord record)
    {
        lock (_gate)
        {
            _pending.Add(record);
        }

        return new JobHandle(record);
    }
}
