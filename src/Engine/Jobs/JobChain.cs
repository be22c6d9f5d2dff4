namespace Engine.Jobs;

/// <summary>
/// The jobs of one owner, run one after another in the order they were scheduled; jobs of different
/// chains run side by side. A failed job does not stop the ones after it.
/// </summary>
public sealed class JobChain(JobScheduler scheduler)
{
    /// <summary>The handle of the last job scheduled; the empty handle (completed) before the first.</summary>
    public JobHandle Last { get; private set; }

    public JobHandle Schedule(Action work, params IDisposable[] freeOnCompletion) =>
        Last = scheduler.Schedule(work, Last, freeOnCompletion);

    public JobHandle Schedule<TJob>(TJob job, params IDisposable[] freeOnCompletion)
        where TJob : struct, IJob => Last = scheduler.Schedule(job, Last, freeOnCompletion);

    /// <summary>Blocks until every job of the chain is done.</summary>
    public void Complete() => Last.Complete();
}
