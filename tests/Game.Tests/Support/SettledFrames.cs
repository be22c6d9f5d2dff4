using System.Diagnostics;
using Engine.Core;
using Engine.Jobs;

namespace Game.Tests.Support;

/// <summary>
/// Frames for tests of worker jobs: before each frame the jobs already scheduled are let finish (in real
/// time), so a job always completes within the frame it was scheduled in, however busy the machine is.
/// Without this, simulated time races ahead of the workers and timings drift with the load.
/// </summary>
internal static class SettledFrames
{
    private static readonly TimeSpan JobTimeout = TimeSpan.FromSeconds(10);

    public static void StepSettled(this World world, float deltaSeconds)
    {
        var jobs = JobScheduler.Of(world);
        var started = Stopwatch.GetTimestamp();
        while (jobs.PendingCount > 0)
        {
            // The poll only takes up the main-thread side of jobs that are done; the frame would do it anyway.
            jobs.Poll();
            if (jobs.PendingCount > 0)
            {
                if (Stopwatch.GetElapsedTime(started) > JobTimeout)
                {
                    throw new TimeoutException("Worker jobs did not finish.");
                }

                Thread.Yield();
            }
        }

        world.Step(deltaSeconds);
    }

    public static void FramesSettled(this World world, int count, float deltaSeconds)
    {
        for (int i = 0; i < count; i++)
        {
            world.StepSettled(deltaSeconds);
        }
    }

    public static bool StepUntilSettled(this World world, Func<bool> condition, float timeoutSeconds = 10f, float deltaSeconds = 1f / 60f)
    {
        int frames = (int)MathF.Ceiling(timeoutSeconds / deltaSeconds);
        for (int i = 0; i < frames && !condition(); i++)
        {
            world.StepSettled(deltaSeconds);
        }

        return condition();
    }
}
