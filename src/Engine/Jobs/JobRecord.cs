using System.Runtime.ExceptionServices;
using Engine.Core;

namespace Engine.Jobs;

/// <summary>
/// The life of one scheduled job: its worker task, and what the main thread does once it is done
/// (callbacks, the awaitable, the failure report), done exactly once, at the poll or at <c>Complete</c>.
/// </summary>
internal sealed class JobRecord
{
    private readonly object _gate = new();
    private List<Action<JobHandle>>? _callbacks = [];
    private TaskCompletionSource? _awaitable;
    private bool _observed;

    public JobRecord(JobScheduler scheduler, Task work, JobRecord[] dependencies, string name)
    {
        Scheduler = scheduler;
        Work = work;
        Dependencies = dependencies;
        Name = name;
    }

    public JobScheduler Scheduler { get; }

    public Task Work { get; }

    public JobRecord[] Dependencies { get; private set; }

    public string Name { get; }

    public bool IsFinished { get; private set; }

    public Exception? Error => Work.IsFaulted ? Unwrap(Work.Exception!) : null;

    public void AddCallback(Action<JobHandle> callback)
    {
        lock (_gate)
        {
            if (_callbacks is not null)
            {
                _callbacks.Add(callback);
                return;
            }
        }

        // Already finished: on the main thread it runs now, elsewhere at the next poll.
        if (Scheduler.IsMainThread)
        {
            Run(callback);
        }
        else
        {
            Scheduler.Requeue(this, callback);
        }
    }

    public Task AsTask()
    {
        lock (_gate)
        {
            _observed = true;
            if (_awaitable is null)
            {
                _awaitable = new TaskCompletionSource();
                if (IsFinished)
                {
                    Settle(_awaitable);
                }
            }

            return _awaitable.Task;
        }
    }

    /// <summary>Blocks until the job and everything it waits for are done, then finishes them here on the main thread.</summary>
    public void Complete()
    {
        try
        {
            Work.Wait();
        }
        catch (AggregateException)
        {
            // Rethrown below, unwrapped, once the main-thread side has run.
        }

        _observed = true;
        if (Scheduler.IsMainThread)
        {
            Finish();
        }

        if (Error is { } error)
        {
            ExceptionDispatchInfo.Throw(error);
        }
    }

    /// <summary>Main thread only, once the work is done.</summary>
    public void Finish()
    {
        if (IsFinished)
        {
            return;
        }

        foreach (var d in Dependencies)
        {
            d.Finish();
        }

        // Done jobs need not keep the chain before them alive.
        Dependencies = [];
        List<Action<JobHandle>> callbacks;
        TaskCompletionSource? awaitable;
        lock (_gate)
        {
            IsFinished = true;
            callbacks = _callbacks ?? [];
            _callbacks = null;
            awaitable = _awaitable;
        }

        if (Error is { } error && !_observed)
        {
            Log.Exception(error, $"The job {Name} failed");
        }

        foreach (var c in callbacks)
        {
            Run(c);
        }

        if (awaitable is not null)
        {
            Settle(awaitable);
        }
    }

    public void Run(Action<JobHandle> callback)
    {
        try
        {
            callback(new JobHandle(this));
        }
        catch (Exception e)
        {
            Log.Exception(e, $"A completion callback of the job {Name} failed");
        }
    }

    private static Exception Unwrap(AggregateException e) => e.InnerExceptions.Count == 1 ? e.InnerExceptions[0] : e;

    private void Settle(TaskCompletionSource awaitable)
    {
        if (Error is { } error)
        {
            awaitable.TrySetException(error);
        }
        else
        {
            awaitable.TrySetResult();
        }
    }
}
