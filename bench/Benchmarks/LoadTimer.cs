using System.Diagnostics;
using Engine.Core;

namespace Benchmarks;

/// <summary>
/// Times the frames of a load as a window at 60 frames a second would run them: a frame that finishes
/// early waits out the rest of its sixtieth, so file reads and worker jobs get the time they would get.
/// </summary>
internal sealed class LoadTimer
{
    private const float Frame = 1f / 60f;
    private const double FrameMs = 1000.0 / 60.0;

    private readonly long _start = Stopwatch.GetTimestamp();

    public int Frames { get; private set; }

    public double WorkMs { get; private set; }

    public double WorstMs { get; private set; }

    public double ElapsedMs => Stopwatch.GetElapsedTime(_start).TotalMilliseconds;

    public void AddCall(double ms)
    {
        WorkMs += ms;
        WorstMs = Math.Max(WorstMs, ms);
    }

    public void Step(World world)
    {
        var start = Stopwatch.GetTimestamp();
        world.Step(Frame);
        var ms = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        Frames++;
        WorkMs += ms;
        WorstMs = Math.Max(WorstMs, ms);
        while (Stopwatch.GetElapsedTime(start).TotalMilliseconds < FrameMs)
        {
            Thread.Sleep(Stopwatch.GetElapsedTime(start).TotalMilliseconds < FrameMs - 1.5 ? 1 : 0);
        }
    }

    public override string ToString() =>
        $"{ElapsedMs:F0} ms at 60 frames a second ({Frames} frames; main-thread work {WorkMs:F0} ms, worst frame {WorstMs:F1} ms)";
}
