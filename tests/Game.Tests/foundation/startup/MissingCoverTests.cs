/*
 * Starts the game with a resource folder that holds no templates and checks that the missing cover
 * window costs one logged error, not the start-up. The container is put together from
 * GameBootstrap's installers, so that the test can bind its own resources and store.
 */
using Autofac;
using Engine;
using Engine.Backend.Headless;
using Engine.Content;
using Engine.Core;
using Engine.Di;
using Engine.Storage;
using Halvrick;
using Halvrick.PlayerDataSystem;
using Halvrick.Startup;
using Publisher;

namespace Game.Tests.Foundation.Startup;

public sealed class MissingCoverTests
{
    [Fact]
    public void Without_a_transition_template_the_start_up_logs_it_and_still_loads_the_game()
    {
        var folder = Directory.CreateTempSubdirectory("halvrick-nocover-").FullName;
        using var log = Log.Capture();
        using var world = EngineSetup.CreateWorld(new HeadlessPlatform());
        var store = new InMemoryPreferenceStore();
        var playerData = PlayerDataProvider.Install(world, store);
        var publisher = new LocalPublisherSdk(world, store, new PublisherSettings { DataFolder = folder, InitializationDelaySeconds = 0f });
        // The folder was just created, so the transition window's template cannot be found in it.
        var emptyResources = new Resources(folder);

        ProjectContext.Create(world, GameBootstrap.Installers(playerData, publisher), b =>
        {
            b.BindInstance(emptyResources);
            b.BindInstance(store).As<IPreferenceStore>();
        });

        // The publisher's delay is set to zero above, so two seconds of world time have to be
        // enough.
        Assert.True(world.StepUntil(() => log.Entries.Any(e => e.Message == "Start-up finished"), 2f));
        Assert.Single(log.Entries, e => e.Level == LogLevel.Error && e.Message == "Cant find window UISystem/Windows/TransitionScreenUIWindow");
        Assert.Contains(log.Entries, e => e.Message == "Start-up step LoadLastPlayedLevel finished");
        // Exactly one analytics line must have been written by the time the start-up ends.
        Assert.Single(File.ReadAllLines(Path.Combine(folder, JsonLinesAnalytics.DefaultFileName)));
        Directory.Delete(folder, recursive: true);
    }
}
