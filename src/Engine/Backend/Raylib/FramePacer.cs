using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Engine.Backend.Raylib;

/// <summary>
/// Holds the window to its frame rate by sleeping out what is left of each frame. Raylib's own pacing spins the
/// last part of every wait on a whole core; here the thread sleeps to the frame's deadline, and the deadlines
/// follow one another a period apart, so a sleep that wakes a little late does not slow the rate.
/// </summary>
internal sealed partial class FramePacer
{
    private long _period;
    private long _deadline;

    /// <summary>Frames a second to hold; nought or less leaves the frames unpaced.</summary>
    public void SetRate(int framesPerSecond)
    {
        _period = framesPerSecond > 0 ? Stopwatch.Frequency / framesPerSecond : 0;
        _deadline = 0;
    }

    /// <summary>Sleeps until the next frame is due; a frame that ran past its deadline starts the count afresh.</summary>
    public void Wait()
    {
        if (_period <= 0)
        {
            return;
        }

        var now = Stopwatch.GetTimestamp();
        if (_deadline == 0 || now >= _deadline)
        {
            _deadline = now + _period;
            return;
        }

        while (true)
        {
            var left = Stopwatch.GetElapsedTime(Stopwatch.GetTimestamp(), _deadline);
            if (left <= TimeSpan.Zero)
            {
                break;
            }

            if (left.TotalMilliseconds >= 2.0)
            {
                Thread.Sleep((int)(left.TotalMilliseconds - 1.0));
            }
            else if (OperatingSystem.IsLinux() || OperatingSystem.IsMacOS())
            {
                // The last millisecond or two in one short sleep, which the kernel keeps to within tens of microseconds.
                _ = Usleep((uint)Math.Max(1.0, left.TotalMicroseconds));
                break;
            }
            else
            {
                Thread.Sleep(left.TotalMilliseconds >= 1.0 ? 1 : 0);
                if (left.TotalMilliseconds < 1.0)
                {
                    break;
                }
            }
        }

        _deadline += _period;
    }

    [LibraryImport("libc", EntryPoint = "usleep")]
    private static partial int Usleep(uint microseconds);
}
