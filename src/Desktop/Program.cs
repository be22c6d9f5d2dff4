using System.Globalization;
using Desktop;
using Engine;
using Engine.Backend.Raylib;
using Engine.Core;
using Engine.Rendering;
using Engine.Tasks;
using Halvrick;

// Flags: --engine-demo runs the engine's proof scene instead of the game; --test-track lets a player
// drive the test track with its walls instead of the game; --debug shows debug lines, logs the
// frame time once a second and builds the debug menu (F1 or the backquote key opens it);
// --screenshot <file.ppm> saves the picture after --screenshot-at <s> seconds (2 by default);
// --seconds <n> closes the window after n seconds.
if (args.Contains("--debug"))
{
    Log.MinimumLevel = LogLevel.Debug;
}

// Compiled while the window opens and the player looks at the first screens, not in the middle of a race.
CodeWarmUp.Start(typeof(GameBootstrap).Assembly).Forget();

var screenshotPath = ArgumentAfter("--screenshot");
var screenshotAt = float.TryParse(ArgumentAfter("--screenshot-at"), CultureInfo.InvariantCulture, out var at) ? at : 2f;
var closeAfter = float.TryParse(ArgumentAfter("--seconds"), CultureInfo.InvariantCulture, out var s) ? s : float.PositiveInfinity;

using var platform = new RaylibPlatform(title: GameInfo.Title);
if (args.Contains("--engine-demo"))
{
    EngineDemo.Run(platform, screenshotPath, closeAfter);
    return;
}

if (args.Contains("--test-track"))
{
    TestTrackScene.Run(platform, screenshotPath, screenshotAt, closeAfter);
    return;
}

using var game = GameBootstrap.Start(platform, new GameBootstrapOptions { Debug = args.Contains("--debug") });
var started = platform.Now;
var shotTaken = false;
var frameTimes = new FrameTimeLog();
while (!platform.ShouldClose && platform.Now - started < closeAfter)
{
    game.World.Step();
    frameTimes.Add(platform.Now, game.World.LastFrameMilliseconds);
    if (screenshotPath is not null && !shotTaken && platform.Now - started >= screenshotAt)
    {
        shotTaken = true;
        SaveScreenshot(platform, screenshotPath);
    }
}

string? ArgumentAfter(string flag)
{
    var i = Array.IndexOf(args, flag);
    return i >= 0 && i + 1 < args.Length ? args[i + 1] : null;
}

static void SaveScreenshot(RaylibPlatform platform, string path)
{
    if (platform.CaptureFrame() is { } image)
    {
        image.SavePpm(path);
        Log.Info($"Saved the picture to {path}");
    }
}
