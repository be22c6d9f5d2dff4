using System.Diagnostics;
using Engine.Core;

namespace Engine.Tasks;

/// <summary>
/// Awaits on the frame loop. Where each await resumes, always on the world's thread:
/// <list type="bullet">
/// <item><see cref="NextFrame"/>, <see cref="Delay"/>, <see cref="WaitUntil"/> and <see cref="WaitWhile"/> resume in
/// the update phase of a later frame, in this module's turn: after the behaviours' updates and the physics,
/// before the late updates. They never resume in the frame they were made in.</item>
/// <item><see cref="NextFixedStep"/> resumes inside the next fixed step, right after the physics step (the
/// physics module runs before this one), so the bodies already hold that step's results.</item>
/// <item>Work posted to <see cref="Context"/> from any thread, continuations of awaited tasks included, runs in
/// the same update-phase turn, before the waits above; work posted during that turn waits for the next frame.</item>
/// <item>A cancelled wait ends with <see cref="OperationCanceledException"/> in that same turn of the next
/// pump, even when the token was cancelled on another thread; a token already cancelled ends it at once.</item>
/// </list>
/// </summary>
public sealed class FrameScheduler : IEngineModule
{
    private const double ClockTolerance = 1e-5;

    private readonly World _world;
    private readonly MainThreadContext _context;
    private readonly object _gate = new();
    private readonly List<PendingWait> _frameWaits = [];
    private readonly List<PendingWait> _fixedWaits = [];
    private readonly List<PendingWait> _incomingFrame = [];
    private readonly List<PendingWait> _incomingFixed = [];
    private int _mainThreadId;
    private bool _disposed;

    public FrameScheduler(World world)
    {
        _world = world;
        _mainThreadId = Environment.CurrentManagedThreadId;
        _context = new MainThreadContext(this);
        world.FrameContext = _context;
    }

    /// <summary>Raised on the main thread for each failure nobody awaited: forgotten tasks and failed posts.</summary>
    public event Action<Exception>? UnobservedFailure;

    public int Order => ModuleOrder.Tasks;

    public World World => _world;

    /// <summary>The main thread's context; current on the world's thread while a frame runs.</summary>
    public SynchronizationContext Context => _context;

    public bool IsMainThread => Environment.CurrentManagedThreadId == Volatile.Read(ref _mainThreadId);

    /// <summary>Waits parked on the loop, for diagnostics and leak tests.</summary>
    public int PendingCount
    {
        get
        {
            lock (_gate)
            {
                return _frameWaits.Concat(_fixedWaits).Concat(_incomingFrame).Concat(_incomingFixed).Count(w => !w.IsDone);
            }
        }
    }

    public static FrameScheduler Of(World world) => world.GetOrAddModule(static w => new FrameScheduler(w));

    /// <summary>Resumes in the update phase of the next frame.</summary>
    public Task NextFrame(CancellationToken cancellationToken = default)
    {
        if (cancellationToken.IsCancellationRequested)
        {
            return Task.FromCanceled(cancellationToken);
        }

        return Park(PendingWait.ForFrame(_world.Time.FrameCount, cancellationToken), fixedStep: false);
    }

    /// <summary>Resumes inside the next fixed step, after the physics step. Never resumes while the time scale is 0.</summary>
    public Task NextFixedStep(CancellationToken cancellationToken = default)
    {
        if (cancellationToken.IsCancellationRequested)
        {
            return Task.FromCanceled(cancellationToken);
        }

        return Park(PendingWait.ForFixedStep(_world.Time.FixedStepCount, cancellationToken), fixedStep: true);
    }

    /// <summary>
    /// Resumes in the update phase of the first later frame whose clock has run <paramref name="seconds"/>.
    /// Even a zero delay waits for the next frame, so a polling loop can never stall a frame.
    /// </summary>
    public Task Delay(float seconds, DelayKind kind = DelayKind.Scaled, CancellationToken cancellationToken = default)
    {
        if (float.IsNaN(seconds))
        {
            throw new ArgumentOutOfRangeException(nameof(seconds), "A delay needs a number of seconds.");
        }

        if (cancellationToken.IsCancellationRequested)
        {
            return Task.FromCanceled(cancellationToken);
        }

        var deadline = ClockNow(kind) + Math.Max(0f, seconds);
        return Park(PendingWait.ForDelay(_world.Time.FrameCount, kind, deadline, cancellationToken), fixedStep: false);
    }

    /// <summary>
    /// Completes at once when the condition already holds; otherwise tests it in the update phase of each
    /// later frame and resumes at the first that finds it true. A condition that throws fails the wait.
    /// </summary>
    public Task WaitUntil(Func<bool> condition, CancellationToken cancellationToken = default)
    {
        ArgumentNullException.ThrowIfNull(condition);
        if (cancellationToken.IsCancellationRequested)
        {
            return Task.FromCanceled(cancellationToken);
        }

        try
        {
            if (condition())
            {
                return Task.CompletedTask;
            }
        }
        catch (Exception e)
        {
            return Task.FromException(e);
        }

        return Park(PendingWait.ForCondition(_world.Time.FrameCount, condition, cancellationToken), fixedStep: false);
    }

    /// <summary><see cref="WaitUntil"/> with the condition turned round.</summary>
    public Task WaitWhile(Func<bool> condition, CancellationToken cancellationToken = default)
    {
        ArgumentNullException.ThrowIfNull(condition);
        return WaitUntil(() => !condition(), cancellationToken);
    }

    /// <summary>From a worker: resumes on the main thread at the next pump. On the main thread: completes at once.</summary>
    public Task SwitchToMainThread()
    {
        if (IsMainThread)
        {
            return Task.CompletedTask;
        }

        var done = new TaskCompletionSource();
        _context.Post(static s => ((TaskCompletionSource)s!).TrySetResult(), done);
        return done.Task;
    }

    /// <summary>Queues work for the main thread's next pump; safe from any thread.</summary>
    public void Post(Action work)
    {
        ArgumentNullException.ThrowIfNull(work);
        _context.Post(static s => ((Action)s!)(), work);
    }

    /// <summary>
    /// Makes the frame loop's context current on the calling thread until disposed, so that a flow started
    /// outside a frame (start-up, a test body) comes back to the loop after its awaits. Inside a frame the
    /// context is current already; outside one, an await of a task would otherwise resume wherever the
    /// caller's context (or the thread pool) says.
    /// </summary>
    public ContextScope EnterContext()
    {
        var outer = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(_context);
        return new ContextScope(outer);
    }

    /// <summary>Starts an async flow under the frame loop's context (see <see cref="EnterContext"/>).</summary>
    public Task Run(Func<Task> flow)
    {
        ArgumentNullException.ThrowIfNull(flow);
        using var scope = EnterContext();
        return flow();
    }

    /// <inheritdoc cref="Run(Func{Task})"/>
    public Task<T> Run<T>(Func<Task<T>> flow)
    {
        ArgumentNullException.ThrowIfNull(flow);
        using var scope = EnterContext();
        return flow();
    }

    void IEngineModule.EarlyUpdate() => Volatile.Write(ref _mainThreadId, Environment.CurrentManagedThreadId);

    void IEngineModule.FixedUpdate()
    {
        Poll(_fixedWaits, _incomingFixed, _world.Time.FixedStepCount, fixedStep: true);
    }

    void IEngineModule.Update()
    {
        _context.Pump();
        Poll(_frameWaits, _incomingFrame, _world.Time.FrameCount, fixedStep: false);

        // While time stands still no fixed step polls these: cancelled ones are let go here.
        _fixedWaits.RemoveAll(static w => w.IsDone);
        lock (_gate)
        {
            _incomingFixed.RemoveAll(static w => w.IsDone);
        }
    }

    void IDisposable.Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;

        // Nothing resumes after the world is gone: the waits are dropped, not failed, so no game code runs
        // against a torn-down world.
        lock (_gate)
        {
            foreach (var w in _frameWaits.Concat(_fixedWaits).Concat(_incomingFrame).Concat(_incomingFixed))
            {
                w.Drop();
            }

            _frameWaits.Clear();
            _fixedWaits.Clear();
            _incomingFrame.Clear();
            _incomingFixed.Clear();
        }

        _context.Clear();
        if (_world.FrameContext == _context)
        {
            _world.FrameContext = null;
        }
    }

    internal void ReportUnobserved(Exception error)
    {
        Log.Exception(error, "Unobserved task failure");
        if (IsMainThread)
        {
            RaiseUnobserved(error);
        }
        else
        {
            _context.Post(
                static s =>
                {
                    var (scheduler, e) = ((FrameScheduler, Exception))s!;
                    scheduler.RaiseUnobserved(e);
                },
                (this, error));
        }
    }

    private void RaiseUnobserved(Exception error)
    {
        try
        {
            UnobservedFailure?.Invoke(error);
        }
        catch (Exception e)
        {
            Log.Exception(e, "A listener of unobserved task failures failed");
        }
    }

    private Task Park(PendingWait wait, bool fixedStep)
    {
        if (_disposed)
        {
            throw new ObjectDisposedException(nameof(FrameScheduler), "The world of this scheduler was disposed.");
        }

        wait.ListenForCancellation(_context);
        lock (_gate)
        {
            (fixedStep ? _incomingFixed : _incomingFrame).Add(wait);
        }

        return wait.Task;
    }

    /// <summary>Completes the waits that are due; takes the count rather than a predicate so a frame's poll allocates nothing.</summary>
    private void Poll(List<PendingWait> waits, List<PendingWait> incoming, int now, bool fixedStep)
    {
        lock (_gate)
        {
            waits.AddRange(incoming);
            incoming.Clear();
        }

        // Waits made by the continuations resumed here land in the incoming list, so they are looked at
        // from the next turn on and the walk below never sees the list change.
        var count = waits.Count;
        for (var i = 0; i < count; i++)
        {
            var w = waits[i];
            if (w.IsDone)
            {
                continue;
            }

            bool due;
            try
            {
                due = now > w.Frame && (fixedStep || IsDue(w));
            }
            catch (Exception e)
            {
                w.Fail(e);
                continue;
            }

            if (due)
            {
                w.Complete();
            }
        }

        waits.RemoveAll(static w => w.IsDone);
    }

    private bool IsDue(PendingWait w) => w.Kind switch
    {
        PendingWait.WaitKind.Delay => ClockNow(w.Clock) + ClockTolerance >= w.Deadline,
        PendingWait.WaitKind.Condition => w.Condition!(),
        _ => true,
    };

    private double ClockNow(DelayKind kind) => kind switch
    {
        DelayKind.Scaled => _world.Time.TimeSinceStart,
        DelayKind.Unscaled => _world.Time.UnscaledTime,
        _ => Stopwatch.GetTimestamp() / (double)Stopwatch.Frequency,
    };

    /// <summary>Puts back the context that was current before <see cref="EnterContext"/>.</summary>
    public readonly struct ContextScope(SynchronizationContext? outer) : IDisposable
    {
        public void Dispose() => SynchronizationContext.SetSynchronizationContext(outer);
    }
}
