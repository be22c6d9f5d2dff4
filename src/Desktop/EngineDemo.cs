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
        double sumMs = 0;
        var frames = 0;
        var secondStarted = platform.Now;
        var started = platform.Now;
        var shotTaken = false;
        while (!platform.ShouldClose && platform.Now - started < closeAfterSeconds)
        {
            scene.Step();
            sumMs += world.LastFrameMilliseconds;
            frames++;
            if (platform.Now - secondStarted >= 1.0)
            {
                Log.Debug($"Frame time {sumMs / frames:F2} ms over {frames} frames ({frames / (platform.Now - secondStarted):F0} fps)");
                sumMs = 0;
                frames = 0;
                secondStarted = platform.Now;
            }

            if (screenshotPath is not null && !shotTaken && platform.Now - started >= 2.0)
            {
                shotTaken = true;
                platform.CaptureFrame()?.SavePpm(screenshotPath);
                Log.Info($"Saved the picture to {screenshotPath}");
            }
        }
    }
}
