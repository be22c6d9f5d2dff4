using Engine.Core;

namespace Engine.Tasks;

/// <summary>
/// The frame loop's awaits for the world of the calling thread; see <see cref="FrameScheduler"/> for the
/// phase in which each one resumes.
/// </summary>
public static class FrameTask
{
    public static FrameScheduler Scheduler => FrameScheduler.Of(World.Current);

    public static Task NextFrame(CancellationToken cancellationToken = default) => Scheduler.NextFrame(cancellationToken);

    public static Task NextFixedStep(CancellationToken cancellationToken = default) => Scheduler.NextFixedStep(cancellationToken);

    public static Task Delay(float seconds, DelayKind kind = DelayKind.Scaled, CancellationToken cancellationToken = default) =>
        Scheduler.Delay(seconds, kind, cancellationToken);

    public static Task WaitUntil(Func<bool> condition, CancellationToken cancellationToken = default) =>
        Scheduler.WaitUntil(condition, cancellationToken);

    public static Task WaitWhile(Func<bool> condition, CancellationToken cancellationToken = default) =>
        Scheduler.WaitWhile(condition, cancellationToken);

    /// <summary>
    /// The index of the first task to finish. A winner that failed or was cancelled throws here, so a
    /// race against a cancelled wait ends with <see cref="OperationCanceledException"/>.
    /// </summary>
    public static async Task<int> WhenAny(params Task[] tasks)
    {
        ArgumentNullException.ThrowIfNull(tasks);
        if (tasks.Length == 0)
        {
            throw new ArgumentException("WhenAny needs at least one task.", nameof(tasks));
        }

        var winner = await Task.WhenAny(tasks);
        await winner;
        return Array.IndexOf(tasks, winner);
    }

    /// <summary>The index and result of the first task to finish; a failed winner throws here.</summary>
    public static async Task<(int Index, T Result)> WhenAny<T>(params Task<T>[] tasks)
    {
        ArgumentNullException.ThrowIfNull(tasks);
        if (tasks.Length == 0)
        {
            throw new ArgumentException("WhenAny needs at least one task.", nameof(tasks));
        }

        var winner = await Task.WhenAny(tasks);
        return (Array.IndexOf(tasks, winner), await winner);
    }

    /// <summary>
    /// Starts each flow with a token of its own, returns the index of the first to finish and cancels the
    /// rest, so the losers do not stay parked on the loop. The losers' cancellations are swallowed.
    /// </summary>
    public static async Task<int> WhenAny(CancellationToken cancellationToken, params Func<CancellationToken, Task>[] flows)
    {
        ArgumentNullException.ThrowIfNull(flows);
        if (flows.Length == 0)
        {
            throw new ArgumentException("WhenAny needs at least one flow.", nameof(flows));
        }

        using var losers = CancellationTokenSource.CreateLinkedTokenSource(cancellationToken);
        var tasks = new Task[flows.Length];
        for (var i = 0; i < flows.Length; i++)
        {
            tasks[i] = flows[i](losers.Token);
        }

        var winner = await Task.WhenAny(tasks);
        losers.Cancel();
        foreach (var t in tasks)
        {
            if (t != winner)
            {
                t.Forget();
            }
        }

        await winner;
        return Array.IndexOf(tasks, winner);
    }

    public static Task WhenAll(params Task[] tasks) => Task.WhenAll(tasks);

    public static Task<T[]> WhenAll<T>(params Task<T>[] tasks) => Task.WhenAll(tasks);
}
