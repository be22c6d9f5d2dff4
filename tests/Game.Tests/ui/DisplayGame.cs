using Engine.Backend;
using Engine.Core;
using Engine.Storage;
using Halvrick;
using Publisher;

namespace Game.Tests.UI;

/// <summary>
/// The real game booted on the shared test window with a new player's empty store, as the window tests play it:
/// the headless rig's boot, drawn into the window and driven only by the test's scripted input.
/// </summary>
internal sealed class DisplayGame : IDisposable
{
    public const float Frame = 1f / 60f;

    private DisplayGame(ScriptedInputPlatform platform, GameBootstrap game)
    {
        Platform = platform;
        Game = game;
    }

    public ScriptedInputPlatform Platform { get; }

    public GameBootstrap Game { get; }

    /// <summary>Boots the game in the window and runs it until its start-up has finished.</summary>
    public static DisplayGame Boot(IPlatform window, string dataFolder)
    {
        using var log = Log.Capture();
        var platform = new ScriptedInputPlatform(window);
        var game = GameBootstrap.Start(platform, new GameBootstrapOptions
        {
            Preferences = new InMemoryPreferenceStore(),
            Publisher = new PublisherSettings { DataFolder = dataFolder, InitializationDelaySeconds = 0f },
        });
        if (!StepUntil(game, () => log.Entries.Any(e => e.Message == "Start-up finished"), 3600))
        {
            game.Dispose();
            throw new InvalidOperationException("The start-up did not finish in the window.");
        }

        return new DisplayGame(platform, game);
    }

    /// <summary>Steps frames of <see cref="Frame"/> until the condition holds, at most that many; true when it held.</summary>
    public static bool StepUntil(GameBootstrap game, Func<bool> done, int maxFrames)
    {
        for (var i = 0; i < maxFrames && !done(); i++)
        {
            game.World.Step(Frame);
        }

        return done();
    }

    public void Dispose() => Game.Dispose();
}
