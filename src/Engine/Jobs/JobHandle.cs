namespace Engine.Jobs;

/// <summary>
/// A scheduled job. The empty handle counts as completed. Completion callbacks and the awaitable run on the
/// main thread: at the scheduler's once-per-frame poll that first finds the job done, or at once in
/// <see cref="Complete"/>.
/// </summary>
public readonly struct JobHandle : IEquatable<JobHandle>
{
    internal JobHandle(JobRecord record) => Record = record;

    public static JobHandle Empty => default;

    /// <summary>The worker has finished (or failed); the main-thread side may still be due.</summary>
    public bool IsCompleted => Record?.Work.IsCompleted ?? true;

    public bool IsFaulted => Record?.Work.IsFaulted ?? false;

    /// <summary>What the job threw, once it has completed.</summary>
    public Exception? Error => Record?.Error;

    internal JobRecord? Record { get; }

    /// <summary>
    /// Blocks until the job is done and, on the main thread, runs its completion at once. A job that failed
    /// throws its error here; a failure surfaced this way is not logged again.
    /// </summary>
    public void Complete() => Record?.Complete();

    /// <summary>Runs <paramref name="callback"/> on the main thread once the job is done.</summary>
    public JobHandle OnComplete(Action<JobHandle> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        if (Record is null)
        {
            callback(this);
        }
        else
        {
            Record.AddCallback(callback);
        }

        return this;
    }

    /// <summary>Completes on the main thread once the job is done; faults with the job's error.</summary>
    public Task AsTask() => Record?.AsTask() ?? Task.CompletedTask;

    public bool Equals(JobHandle other) => ReferenceEquals(Record, other.Record);

    public override bool Equals(object? obj) => obj is JobHandle other && Equals(other);

    public override int GetHashCode() => Record?.GetHashCode() ?? 0;

    public static bool operator ==(JobHandle left, JobHandle right) => left.Equals(right);

    public static bool operator !=(JobHandle left, JobHandle right) => !left.Equals(right);
}
