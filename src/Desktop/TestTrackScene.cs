using System.Numerics;
using Engine.Backend.Raylib;
using Engine.Content;
using Engine.Core;
using Engine.Input;
using Engine.Mathematics;
using Engine.UI;
using Halvrick.Vehicles.TestTrack;

namespace Desktop;

/// <summary>
/// The test track in the window, for a player to drive until the levels exist: W or a mouse press
/// accelerates, A and D steer, R puts the truck back on the start line and rebuilds the walls.
/// </summary>
internal static class TestTrackScene
{
    private const string Help = "W or mouse: accelerate    A / D: steer    R: start again";

    public static void Run(RaylibPlatform platform, string? screenshotPath, float screenshotAt, float closeAfterSeconds)
    {
        using var world = Engine.EngineSetup.CreateWorld(platform);
        world.Time.TargetFrameRate = 60;
        var stage = TestTrackStage.Build(world, new Resources());
        var canvas = UiBuilder.Canvas("Test track", referenceResolution: new Vector2(1280f, 720f), world: world);
        var help = UiBuilder.Label(canvas.Transform, Help, 22f, ColorF.White, TextAnchor.UpperLeft);
        help.RectTransform.OffsetMin = new Vector2(16f, 16f);
        help.RectTransform.OffsetMax = new Vector2(-16f, -12f);
        Log.Info("The test track is up: " + Help);

        var keyboard = InputSystem.Of(world);
        var started = platform.Now;
        var shotTaken = false;
        var frameTimes = new FrameTimeLog();
        while (!platform.ShouldClose && platform.Now - started < closeAfterSeconds)
        {
            world.Step();
            frameTimes.Add(platform.Now, world.LastFrameMilliseconds);
            stage.Watch();
            if (keyboard.WasKeyPressedThisFrame(Key.R))
            {
                stage.Reset();
            }

            if (screenshotPath is not null && !shotTaken && platform.Now - started >= screenshotAt)
            {
                shotTaken = true;
                if (platform.CaptureFrame() is { } image)
                {
                    image.SavePpm(screenshotPath);
                    Log.Info($"Saved the picture to {screenshotPath}");
                }
            }
        }

    }
}
