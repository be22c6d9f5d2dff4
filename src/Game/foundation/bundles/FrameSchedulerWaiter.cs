using Engine.Tasks;

namespace Halvrick.Bundles;

/// <summary>The frame waits of the running game, on the world's frame scheduler.</summary>
public sealed class FrameSchedulerWaiter(FrameScheduler scheduler) : IFrameWaiter
{
    public Task NextFrame(CancellationToken cancellationToken) => scheduler.NextFrame(cancellationToken);
}
