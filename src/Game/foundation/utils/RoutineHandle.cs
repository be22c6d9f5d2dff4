namespace Halvrick.Utils;

/// <summary>A routine started on a <see cref="RoutineManager"/>: stopping it cancels the token it was given.</summary>
public sealed class RoutineHandle
{
    private readonly CancellationTokenSource _cancellation = new();

    internal RoutineHandle(RoutineManager host) => Host = host;

    public RoutineManager Host { get; }

    /// <summary>True from the start until the routine ends or is stopped.</summary>
    public bool IsRunning { get; private set; } = true;

    internal CancellationToken Token => _cancellation.Token;

    internal void Stop()
    {
        if (!IsRunning)
        {
            return;
        }

        IsRunning = false;
        _cancellation.Cancel();
    }

    internal void Ended()
    {
        IsRunning = false;
        _cancellation.Dispose();
    }
}
