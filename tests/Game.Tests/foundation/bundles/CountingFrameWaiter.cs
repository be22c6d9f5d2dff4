using Halvrick.Bundles;

namespace Game.Tests.Foundation.Bundles;

/// <summary>Stands in for the frame loop: each "frame" is a short real delay, counted.</summary>
internal sealed class CountingFrameWaiter : IFrameWaiter
{
    private int _frames;

    public int Frames => _frames;

    public Task NextFrame(CancellationToken cancellationToken)
    {
        Interlocked.Increment(ref _frames);
        return Task.Delay(2, cancellationToken);
    }
}
