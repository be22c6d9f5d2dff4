using Engine.Core;

namespace Engine.Tasks;

public static class TaskExtensions
{
    /// <summary>
    /// Lets a task run on without an awaiter. A failure (not a cancellation) goes to the log and to the
    /// <see cref="FrameScheduler.UnobservedFailure"/> event of the calling thread's world.
    /// </summary>
    public static void Forget(this Task task)
    {
        ArgumentNullException.ThrowIfNull(task);
        var world = World.CurrentOrNull;
        var scheduler = world is { IsDisposed: false } ? FrameScheduler.Of(world) : null;
        if (task.IsCompleted)
        {
            Observe(task, scheduler);
            return;
        }

        task.ContinueWith(
            static (t, s) => Observe(t, (FrameScheduler?)s),
            scheduler,
            CancellationToken.None,
            TaskContinuationOptions.ExecuteSynchronously,
            TaskScheduler.Default);
    }

    /// <summary>Ends with <see cref="OperationCanceledException"/> when the token is cancelled, even if the task runs on.</summary>
    public static async Task WithCancellation(this Task task, CancellationToken cancellationToken)
    {
        ArgumentNullException.ThrowIfNull(task);
        if (!cancellationToken.CanBeCanceled || task.IsCompleted)
        {
            await task;
            return;
        }

        var cancelled = new TaskCompletionSource();
        await using (cancellationToken.Register(static s => ((TaskCompletionSource)s!).TrySetResult(), cancelled))
        {
            if (await Task.WhenAny(task, cancelled.Task) != task)
            {
                task.Forget();
                throw new OperationCanceledException(cancellationToken);
            }
        }

        await task;
    }

    private static void Observe(Task task, FrameScheduler? scheduler)
    {
        if (!task.IsFaulted)
        {
            return;
        }

        var errors = task.Exception!.InnerExceptions;
        Exception error = errors.Count == 1 ? errors[0] : task.Exception;
        if (scheduler is null)
        {
            Log.Exception(error, "Unobserved task failure");
        }
        else
        {
            scheduler.ReportUnobserved(error);
        }
    }
}
