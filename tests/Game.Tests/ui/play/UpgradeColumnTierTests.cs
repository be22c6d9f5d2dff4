/*
 * Gives the player a million coins and taps upgrade buttons on the start screen until the
 * vehicle's tier moves from 0 to 1. First it checks that the column has an active button for each
 * upgrade kind the vehicle reports. Each pass then taps the first button that can be paid for and
 * lets the game run before looking again. Running out of such buttons while still on tier 0 fails
 * the test.
 */
using Autofac;
using Engine.Storage;
using Game.Testing;
using Halvrick.PlayerDataSystem;
using Halvrick.UI;
using Halvrick.Vehicles;

namespace Game.Tests.UI.Play;

/// <summary>The start screen's upgrade column bought out with coins, in the real game, headless.</summary>
public sealed class UpgradeColumnTierTests
{
    [Fact]
    public void Buying_every_step_the_column_offers_completes_the_tier_and_reaches_the_next()
    {
        var store = new InMemoryPreferenceStore();
        HeadlessGame.StoreFinishedLevels(store, 1);
        using var game = HeadlessGame.BootOnStartScreen(store);
        var vehicles = game.Container.Resolve<VehicleDataProvider>();
        var balance = game.Container.Resolve<PlayerSoftCurrencyData>();
        game.OnLoop(() =>
        {
            balance.Add(1_000_000, autoSave: true, silent: false, "test");
            return Task.CompletedTask;
        });
        var start = game.Showing<StartScreenUIWindow>();
        Assert.True(game.RunUntil(() => !start.IsShowing, 5f));
        Assert.Equal(0, vehicles.GetVehicleTier());

        // Every kind of the tier has a list, and the column has a button for each.
        var kinds = vehicles.GetUpgrades().Select(u => u.UpgradeType).ToHashSet();
        var buttons = start.GetComponentsInChildren<UpgradeButton>().Where(b => b.GameObject.ActiveInHierarchy).ToList();
        // The first argument is the superset: the kinds must all be among the buttons, while extra
        // buttons would be accepted.
        Assert.Subset(buttons.Select(b => b.VehicleUpgrade).ToHashSet(), kinds);

        // Sixty presses are the upper limit, so a tier that never completes ends in the assert
        // below and not in an endless loop.
        for (var presses = 0; presses < 60 && vehicles.GetVehicleTier() == 0; presses++)
        {
            var next = buttons.FirstOrDefault(b => b.CurrentState == UpgradeButton.State.Enough);
            // The message lists current and maximum step per kind, which shows where the column
            // got stuck.
            Assert.True(next is not null, $"no step left to buy on tier 0: {string.Join(", ", kinds.Select(k => $"{k} {vehicles.GetCurrentTier(k)}/{vehicles.GetMaxTier(k)}"))}");
            game.Tap(next.GetComponentInChildren<AnimatedButton>()!);
            // The tap needs frames to be handled and to refresh the button states that the next
            // pass reads.
            game.Run(0.3f);
        }

        Assert.Equal(1, vehicles.GetVehicleTier());
    }
}
