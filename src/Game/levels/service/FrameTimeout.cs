using Engine.Tasks;

namespace Halvrick.Core.Levels;

/// <summary>
/// A time-out counted in the frame loop's unscaled time, so a paused game does not stretch it and tests
/// drive it with their frames. Disposing it stops the count without cancelling.
/// </summary>
public sealed class FrameTimeout : IDisposable
{
    private readonly CancellationTokenSource _expired = new();
    private readonly CancellationTokenSource _stop = new();

    private FrameTimeout(FrameScheduler frames, float seconds)
    {
        Run(frames, seconds).Forget();
    }

    public CancellationToken Token => _expired.Token;

    public bool HasExpired => _expired.IsCancellationRequested;

    /// <summary>A time-out of <paramref name="seconds"/>; 0 or less has expired already.</summary>
    public static FrameTimeout Start(FrameScheduler frames, float seconds)
    {
        ArgumentNullException.ThrowIfNull(frames);
        return new FrameTimeout(frames, seconds);
    }

    public void Dispose()
    {
        _stop.Cancel();
        _stop.Dispose();
        _expired.Dispose();
    }

    private async Task Run(FrameScheduler frames, float seconds)
    {
        if (seconds > 0f)
        {
            try
            {
                await frames.Delay(seconds, DelayKind.Unscaled, _stop.Token);
            }
            catch (OperationCanceledException)
            {
                return;
            }
        }

        if (!_stop.IsCancellationRequested)
        {
            _expired.Cancel();
        }
    }
}
