/*
 * Boots the whole game headless, goes from the start screen into the garage, taps quickly between
 * two vehicles and leaves with the escape key. The level must then come back with no error logged
 * on the way. Each step waits for the screen before it to finish moving in, because taps depend on
 * what is showing.
 */
using Autofac;
using Engine.Core;
using Engine.Storage;
using Game.Testing;
using Halvrick.Meta.Rewards;
using Halvrick.UI;
using Publisher;
using Xunit.Abstractions;

namespace Game.Tests.Vehicles.Garage;

/// <summary>The garage left by the back key, as a player at a keyboard leaves it, in the real game, headless.</summary>
public sealed class GarageBackKeyTests(ITestOutputHelper output)
{
    [Fact]
    public void Esc_in_the_garage_brings_the_level_back_without_a_failed_load()
    {
        var store = new InMemoryPreferenceStore();
        // With one level finished the game stands at the second, the Level_2 expected at the end.
        HeadlessGame.StoreFinishedLevels(store, 1);
        using var log = Log.Capture();
        using var game = HeadlessGame.Boot(new HeadlessGameOptions { Preferences = store, FrameSeconds = 1f / 30f });
        Assert.True(game.RunUntil(() => game.IsShowing<StartScreenUIWindow>(), 10f));
        game.DeclineOffers();
        // The reward is granted on the game's own loop. It gives the player a second vehicle, so
        // there is something to switch to.
        game.OnLoop(() =>
        {
            Assert.True(game.Container.Resolve<RewardsProcessor>().Process(new VehicleRewardData { VehicleId = "Juggernaut" }, ItemSourceType.Free, "test"));
            return Task.CompletedTask;
        });
        var start = game.Showing<StartScreenUIWindow>();
        Assert.True(game.RunUntil(() => !start.IsShowing, 5f));
        game.Run(1f);
        game.DeclineOffers();
        // Fetched again, as offers were declined since the last lookup and the screen may be
        // coming in anew.
        start = game.Showing<StartScreenUIWindow>();
        Assert.True(game.RunUntil(() => !start.IsShowing, 5f));
        var garage = game.Container.Resolve<Halvrick.Vehicles.Garage.Garage>();
        game.Tap(start.GetComponentInChildren<GarageButton>(includeInactive: true)!.GameObject.GetComponent<Engine.UI.RectTransform>()!);
        // An open garage is not enough: its screen must be up and the transition cover gone before
        // anything is tapped.
        Assert.True(game.RunUntil(() => garage.IsOpen && game.IsShowing<GarageScreenUIWindow>() && !game.IsShowing<TransitionScreenUIWindow>(), 10f), game.Describe());
        var screen = game.Showing<GarageScreenUIWindow>();
        Assert.True(game.RunUntil(() => !screen.IsShowing, 5f));

        // Quick presses from card to card, as an impatient player makes them.
        for (var i = 0; i < 7; i++)
        {
            // Even turns tap card 1 and odd turns card 0, so seven taps end on card 1, with no
            // wait between them for a vehicle to finish loading.
            game.Tap(screen.VehicleItems[i % 2 == 0 ? 1 : 0].GetComponentInChildren<AnimatedButton>()!);
        }

        game.Run(1f);

        game.TapEscape();
        // Closing counts as done only when the garage is shut, a level exists, the start screen is
        // back and the cover is gone.
        Assert.True(game.RunUntil(() => !garage.IsOpen && game.Levels.CurrentLevel is not null && game.IsShowing<StartScreenUIWindow>() && !game.IsShowing<TransitionScreenUIWindow>(), 10f), game.Describe());
        game.Run(1f);

        // Written out before the checks, so a failing run shows its warnings too.
        foreach (var entry in log.Entries.Where(e => e.Level >= LogLevel.Warning))
        {
            output.WriteLine($"{entry.Level}: {entry.Message}");
        }

        Assert.DoesNotContain(log.Entries, e => e.Level >= LogLevel.Error);
        Assert.Equal("Level_2", game.Level.Config.Name);
    }
}
