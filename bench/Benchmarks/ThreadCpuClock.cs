using System.Runtime.InteropServices;

namespace Benchmarks;

/// <summary>
/// The calling thread's own processor time, where the system can tell it (Linux). On a busy machine a
/// frame's wall time includes the time the thread waited for a core; this shows what it spent working.
/// </summary>
internal static partial class ThreadCpuClock
{
    private const int ClockThreadCpuTimeId = 3;

    public static bool IsAvailable { get; } = OperatingSystem.IsLinux() && TryRead(out _);

    /// <summary>Processor time of the calling thread in milliseconds; 0 where it cannot be read.</summary>
    public static double NowMs() => IsAvailable && TryRead(out var ms) ? ms : 0.0;

    private static bool TryRead(out double ms)
    {
        ms = 0.0;
        try
        {
            if (ClockGetTime(ClockThreadCpuTimeId, out var ts) != 0)
            {
                return false;
            }

            ms = (ts.Seconds * 1000.0) + (ts.Nanoseconds / 1e6);
            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }

    [LibraryImport("libc", EntryPoint = "clock_gettime")]
    private static partial int ClockGetTime(int clockId, out TimeSpec time);

    [StructLayout(LayoutKind.Sequential)]
    private struct TimeSpec
    {
        public long Seconds;
        public long Nanoseconds;
    }
}
