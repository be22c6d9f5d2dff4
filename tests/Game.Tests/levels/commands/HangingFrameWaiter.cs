using Halvrick.Bundles;

namespace Game.Tests.Levels.Commands;

/// <summary>A frame wait that ends only when its token is cancelled: a download whose end the loader never sees.</summary>
internal sealed class HangingFrameWaiter : IFrameWaiter
{
    public Task NextFrame(CancellationToken cancellationToken) => Task.Delay(Timeout.Infinite, cancellationToken);
}
