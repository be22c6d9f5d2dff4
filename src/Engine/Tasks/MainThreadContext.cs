using System.Collections.Concurrent;
using System.Runtime.ExceptionServices;

namespace Engine.Tasks;

/// <summary>
/// The frame loop's synchronization context: work posted from any thread waits in a queue that the
/// scheduler drains once per frame on the main thread.
/// </summary>
internal sealed class MainThreadContext(FrameScheduler scheduler) : SynchronizationContext
{
    private readonly ConcurrentQueue<(SendOrPostCallback Callback, object? State)> _queue = new();

    public int PendingCount => _queue.Count;

    public override void Post(SendOrPostCallback d, object? state) => _queue.Enqueue((d, state));

    /// <summary>
    /// Runs inline on the main thread; from elsewhere it waits for the next pump. A worker that sends
    /// while the main thread blocks on that worker deadlocks, so jobs never send.
    /// </summary>
    public override void Send(SendOrPostCallback d, object? state)
    {
        if (scheduler.IsMainThread)
        {
            d(state);
            return;
        }

        using var done = new ManualResetEventSlim();
        ExceptionDispatchInfo? failure = null;
        Post(
            _ =>
            {
                try
                {
                    d(state);
                }
                catch (Exception e)
                {
                    failure = ExceptionDispatchInfo.Capture(e);
                }
                finally
                {
                    done.Set();
                }
            },
            null);
        done.Wait();
        failure?.Throw();
    }

    public override SynchronizationContext CreateCopy() => this;

    /// <summary>Runs what was queued when the pump began; work queued meanwhile waits for the next frame.</summary>
    public void Pump()
    {
        var count = _queue.Count;
        for (var i = 0; i < count && _queue.TryDequeue(out var item); i++)
        {
            try
            {
                item.Callback(item.State);
            }
            catch (Exception e)
            {
                // Only async void bodies and raw posts throw here: nobody else will ever see the failure.
                scheduler.ReportUnobserved(e);
            }
        }
    }

    public void Clear() => _queue.Clear();
}
