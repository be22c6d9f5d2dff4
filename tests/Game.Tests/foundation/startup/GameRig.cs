using Engine.Backend.Headless;
using Engine.Core;
using Engine.Storage;
using Halvrick;
using Halvrick.Startup;
using Publisher;

namespace Game.Tests.Foundation.Startup;

/// <summary>The whole game on the headless platform, with its player files in a folder of its own.</summary>
public sealed class GameRig : IDisposable
{
    public const float Frame = 1f / 30f;

    private readonly string _dataFolder = Directory.CreateTempSubdirectory("halvrick-startup-").FullName;

    public GameRig(float publisherDelaySeconds = 0.2f, StartupSettings? startup = null)
    {
        Game = GameBootstrap.Start(new HeadlessPlatform(), new GameBootstrapOptions
        {
            Preferences = Preferences,
            Publisher = new PublisherSettings { DataFolder = _dataFolder, InitializationDelaySeconds = publisherDelaySeconds },
            Startup = startup,
        });
    }

    public InMemoryPreferenceStore Preferences { get; } = new();

    public GameBootstrap Game { get; }

    public World World => Game.World;

    public string AnalyticsFile => Path.Combine(_dataFolder, JsonLinesAnalytics.DefaultFileName);

    public string[] AnalyticsLines => File.Exists(AnalyticsFile) ? File.ReadAllLines(AnalyticsFile) : [];

    /// <summary>Runs frames until the start-up has logged its end; false when it has not within the time given.</summary>
    public bool RunUntilStarted(LogCapture log, float timeoutSeconds) =>
        World.StepUntil(() => log.Entries.Any(e => e.Message == "Start-up finished"), timeoutSeconds, Frame);

    public void Dispose()
    {
        Game.Dispose();
        try
        {
            Directory.Delete(_dataFolder, recursive: true);
        }
        catch (IOException)
        {
            // Left for the system's temp cleaning.
        }
    }
}
