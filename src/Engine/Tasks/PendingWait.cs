namespace Engine.Tasks;

/// <summary>One await parked on the frame loop until its frame, step, clock or condition comes.</summary>
internal sealed class PendingWait
{
    private readonly TaskCompletionSource _completion = new();
    private CancellationTokenRegistration _registration;

    private PendingWait(WaitKind kind, int frame, CancellationToken token)
    {
        Kind = kind;
        Frame = frame;
        Token = token;
    }

    public enum WaitKind
    {
        NextFrame,
        FixedStep,
        Delay,
        Condition,
    }

    public WaitKind Kind { get; }

    /// <summary>The frame (or fixed step) the wait was made in; it never resumes in that same one.</summary>
    public int Frame { get; }

    public CancellationToken Token { get; }

    public DelayKind Clock { get; private init; }

    public double Deadline { get; private init; }

    public Func<bool>? Condition { get; private init; }

    public bool IsDone { get; private set; }

    public Task Task => _completion.Task;

    public static PendingWait ForFrame(int frame, CancellationToken token) => new(WaitKind.NextFrame, frame, token);

    public static PendingWait ForFixedStep(int fixedStep, CancellationToken token) => new(WaitKind.FixedStep, fixedStep, token);

    public static PendingWait ForDelay(int frame, DelayKind clock, double deadline, CancellationToken token) =>
        new(WaitKind.Delay, frame, token) { Clock = clock, Deadline = deadline };

    public static PendingWait ForCondition(int frame, Func<bool> condition, CancellationToken token) =>
        new(WaitKind.Condition, frame, token) { Condition = condition };

    /// <summary>Cancellation may come from any thread; it is carried out on the main thread at the next pump.</summary>
    public void ListenForCancellation(MainThreadContext context)
    {
        if (!Token.CanBeCanceled)
        {
            return;
        }

        _registration = Token.Register(
            static s =>
            {
                var (wait, ctx) = ((PendingWait, MainThreadContext))s!;
                ctx.Post(static w => ((PendingWait)w!).Cancel(), wait);
            },
            (this, context));
    }

    /// <summary>Resumes the awaiting code, which runs inline here.</summary>
    public void Complete()
    {
        if (IsDone)
        {
            return;
        }

        IsDone = true;
        _registration.Dispose();
        _completion.TrySetResult();
    }

    public void Fail(Exception error)
    {
        if (IsDone)
        {
            return;
        }

        IsDone = true;
        _registration.Dispose();
        _completion.TrySetException(error);
    }

    public void Cancel()
    {
        if (IsDone)
        {
            return;
        }

        IsDone = true;
        _registration.Dispose();
        _completion.TrySetCanceled(Token);
    }

    /// <summary>Forgets the wait without resuming it: the world is going away.</summary>
    public void Drop()
    {
        IsDone = true;
        _registration.Dispose();
    }
}
