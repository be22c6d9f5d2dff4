namespace Halvrick.Bundles;

/// <summary>Waits for the next frame of the game's frame loop; the engine's frame tasks answer it.</summary>
public interface IFrameWaiter
{
    Task NextFrame(CancellationToken cancellationToken);
}
