/*
 * Raises the current vehicle step by step until it is maxed, waits for the start screen to come
 * back with the new-vehicle panel active, and compares world rectangles. The upgrades go straight
 * through VehicleDataProvider, without coins or taps. Rect finds a panel by its object name and
 * Overlap decides whether two of them share any area.
 */
using Autofac;
using Engine.Storage;
using Engine.UI;
using Game.Testing;
using Halvrick.UI;
using Halvrick.Vehicles;
using Publisher;

namespace Game.Tests.UI.Play;

/// <summary>Where the new-vehicle offer comes up on the start screen, in the real game, headless.</summary>
public sealed class NewVehiclePanelPlaceTests
{
    [Fact]
    public void The_new_vehicle_offer_covers_neither_the_boss_panel_nor_the_tap_to_start_band()
    {
        var store = new InMemoryPreferenceStore();
        HeadlessGame.StoreFinishedLevels(store, 1);
        using var game = HeadlessGame.BootOnStartScreen(store);
        var vehicles = game.Container.Resolve<VehicleDataProvider>();
        // One step is raised per pass with 0.1 s of play after it; the limit of 300 ends the loop
        // if the vehicle never gets maxed, and the assert below then fails.
        for (var i = 0; i < 300 && !vehicles.IsVehicleMaxed(); i++)
        {
            game.OnLoop(() =>
            {
                var kind = vehicles.GetUpgrades().First(u => !vehicles.IsMaxTier(u.UpgradeType)).UpgradeType;
                vehicles.IncreaseTier(kind, null, ItemSourceType.Free);
                return Task.CompletedTask;
            });
            game.Run(0.1f);
        }

        Assert.True(vehicles.IsVehicleMaxed());

        // The start screen is away while a tier-up plays in the level; the offer comes with it once the last one ends.
        StartScreenUIWindow? start = null;
        // The window is looked up again on each poll, because the start screen goes away and
        // returns meanwhile; its own IsShowing must be false so that the panels stand still when
        // measured.
        Assert.True(
            game.RunUntil(() => game.Windows.TryGetShowingWindow(out start) && start!.NewVehiclePanelObj!.ActiveInHierarchy && !start.IsShowing, 60f),
            game.Describe());

        var offer = Rect(start!, "New vehicle");
        foreach (var other in new[] { "Boss panel", "Tap to start" })
        {
            Assert.False(Overlap(offer, Rect(start!, other)), $"the new-vehicle offer {offer} covers the {other} {Rect(start!, other)}");
        }
    }

    /// <summary>
    /// The comparisons are strict, so rectangles that only touch do not overlap: one ending at X
    /// 100 and one starting at X 100 pass.
    /// </summary>
    private static bool Overlap(Engine.Mathematics.Rect a, Engine.Mathematics.Rect b) =>
        a.X < b.XMax && b.X < a.XMax && a.Y < b.YMax && b.Y < a.YMax;

    /// <summary>
    /// Only active objects count, and First throws when none has the name, so a missing panel fails
    /// the test instead of passing as not covered.
    /// </summary>
    private static Engine.Mathematics.Rect Rect(StartScreenUIWindow start, string name) =>
        start.GetComponentsInChildren<RectTransform>().First(r => r.GameObject.Name == name && r.GameObject.ActiveInHierarchy).WorldRect;
}
