namespace Halvrick.Bundles;

/// <summary>Waits for the next frame of the game's frame loop (<see cref="FrameSchedulerWaiter"/> in the running game, a counter in tests).</summary>
public interface IFrameWaiter
{
    Task NextFrame(CancellationToken cancellationToken);
}
