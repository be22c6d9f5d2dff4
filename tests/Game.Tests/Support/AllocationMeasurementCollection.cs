namespace Game.Tests.Support;

/// <summary>
/// Tests that count the bytes their own thread allocates run alone. A shot's voxel damage goes to the thread
/// pool, and when the tests beside it keep that pool's queue long, the thread that queues the job pays for
/// the queue's next block (several kilobytes at once), which would read as the shot's garbage.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class AllocationMeasurementCollection
{
    public const string Name = "Allocation measurements";
}
