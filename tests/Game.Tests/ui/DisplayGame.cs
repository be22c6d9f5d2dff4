using Engine.Backend;
using Engine.Core;
using Engine.Jobs;
using Engine.Mathematics;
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

    private const int Seed = 20261228;

    private readonly IDisposable _draws;

    private DisplayGame(ScriptedInputPlatform platform, GameBootstrap game, IDisposable draws)
    {
        Platform = platform;
        Game = game;
        _draws = draws;
    }

    public ScriptedInputPlatform Platform { get; }

    public GameBootstrap Game { get; }

    /// <summary>Boots the game in the window and runs it until its start-up has finished; a new player's store unless one is given.</summary>
    public static DisplayGame Boot(IPlatform window, string dataFolder, IPreferenceStore? preferences = null, bool debug = false)
    {
        using var log = Log.Capture();
        var platform = new ScriptedInputPlatform(window);

        // Scripted input and fixed frames play the same each run only if the random draws and the worker
        // jobs do too: the draws come from one seed, and each frame takes up every job scheduled before it.
        var draws = RandomSource.Repeatable(Seed);
        GameBootstrap game;
        try
        {
            game = GameBootstrap.Start(platform, new GameBootstrapOptions
            {
                Preferences = preferences ?? new InMemoryPreferenceStore(),
                Publisher = new PublisherSettings { DataFolder = dataFolder, InitializationDelaySeconds = 0f },
                Debug = debug,
            });
        }
        catch
        {
            draws.Dispose();
            throw;
        }

        JobScheduler.Of(game.World).Lockstep = true;
        if (!StepUntil(game, () => log.Entries.Any(e => e.Message == "Start-up finished"), 3600))
        {
            game.Dispose();
            draws.Dispose();
            throw new InvalidOperationException("The start-up did not finish in the window.");
        }

        return new DisplayGame(platform, game, draws);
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

    public void Dispose()
    {
        Game.Dispose();
        _draws.Dispose();
    }
}
