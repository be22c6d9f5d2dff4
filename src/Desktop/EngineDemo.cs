/*
 * Opens a world on the platform, builds the proof scene and steps it until the window closes or
 * the time limit passes, logging frame times and taking at most one screenshot once two seconds
 * have passed.
 */
using Engine;
using Engine.Backend.Raylib;
using Engine.Core;

namespace Desktop;

/// <summary>The engine's proof scene in the window, with a button that spins it faster.</summary>
internal static class EngineDemo
{
    public static void Run(RaylibPlatform platform, string? screenshotPath, float closeAfterSeconds)
    {
        using var world = Engine.EngineSetup.CreateWorld(platform);
        var scene = ProofScene.Build(world);
        var frameTimes = new FrameTimeLog();
        var started = platform.Now;
        var shotTaken = false;
        while (!platform.ShouldClose && platform.Now - started < closeAfterSeconds)
        {
            scene.Step();
            frameTimes.Add(platform.Now, world.LastFrameMilliseconds);

            if (screenshotPath is not null && !shotTaken && platform.Now - started >= 2.0)
            {
                // Set before the capture, so a capture that yields no image is not retried every
                // frame.
                shotTaken = true;
                platform.CaptureFrame()?.SavePpm(screenshotPath);
                Log.Info($"Saved the picture to {screenshotPath}");
            }
        }
    }
}
