using Autofac;
using Engine.Core;
using Game.Testing;
using Game.Tests.Levels.Road;
using Halvrick.Meta.Rewards;
using Halvrick.PlayerDataSystem;
using Halvrick.UI;
using Halvrick.Vehicles;
using Halvrick.Vehicles.Garage;
using Newtonsoft.Json.Linq;
using Publisher;
using Xunit.Abstractions;

namespace Game.Tests.Vehicles.Garage;

/// <summary>
/// The garage's road through the real game, headless: a player given a second vehicle opens the garage
/// from the start screen, switches between the two, leaves, buys a step with coins and one by an ad on the
/// start screen, drives the chosen vehicle and finds all of it again after a restart. After each step the
/// stored vehicle record, the balance and the combat power say what it did.
/// </summary>
public sealed class GarageRoadTests(ITestOutputHelper output) : IDisposable
{
    // Combat power: BigFoot's 10, Rammer's 22, and each bought step its price x 0.015 (65 -> 1).
    private const int NewPlayerPower = 10;
    private const int TwoVehiclesPower = 32;
    private const int SpeedStepPrice = 65;

    private readonly PlayerFiles _files = new();
    private HeadlessGame? _game;

    public void Dispose()
    {
        _game?.Dispose();
        _files.Dispose();
    }

    [Fact]
    public void A_player_with_two_vehicles_switches_in_the_garage_upgrades_on_the_start_screen_drives_the_choice_and_keeps_it_after_a_restart()
    {
        using var log = Log.Capture();
        try
        {
            Road();
            Assert.DoesNotContain(log.Entries, e => e.Level >= LogLevel.Error);

            // The display vehicles on the stand have no race to follow: their exhaust stays quiet, and says nothing.
            Assert.DoesNotContain(log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("exhaust", StringComparison.OrdinalIgnoreCase));
        }
        catch
        {
            foreach (var entry in log.Entries.Where(e => e.Level >= LogLevel.Warning))
            {
                output.WriteLine($"{entry.Level}: {entry.Message}");
            }

            throw;
        }
    }

    private void Road()
    {
        // The upgrade column opens from the first level on for this road, so a new player sees it at once.
        File.WriteAllText(Path.Combine(_files.Folder, "remote-config.override.json"), """{ "level_to_open_upgrades": 0 }""");
        var game = _game = Boot();
        var start = game.Showing<StartScreenUIWindow>();
        Assert.True(game.RunUntil(() => !start.IsShowing, 5f), "the start screen does not finish coming in");
        var entry = start.GetComponentInChildren<GarageButton>(includeInactive: true)!;
        Assert.False(entry.IsShown, "one vehicle owned: nothing to choose in the garage");
        Assert.Equal(("BigFoot", NewPlayerPower), (CurrentVehicle(), Power()));

        // A second vehicle through the reward records: the garage button comes up at once.
        game.OnLoop(() =>
        {
            Assert.True(game.Container.Resolve<RewardsProcessor>().Process(new VehicleRewardData { VehicleId = "Rammer" }, ItemSourceType.Free, "test"));
            return Task.CompletedTask;
        });
        Assert.True(entry.IsShown);
        Assert.True(Owned("Rammer"));
        Assert.Equal(TwoVehiclesPower, Power());

        // Into the garage behind the cover: the level goes, the cards come.
        var garage = game.Container.Resolve<Halvrick.Vehicles.Garage.Garage>();
        var opened = System.Diagnostics.Stopwatch.StartNew();
        game.Tap(entry.GameObject.GetComponent<Engine.UI.RectTransform>()!);
        Assert.True(game.RunUntil(() => garage.IsOpen && game.IsShowing<GarageScreenUIWindow>() && !game.IsShowing<TransitionScreenUIWindow>(), 10f), game.Describe());
        output.WriteLine($"garage open: {opened.ElapsedMilliseconds} ms");
        Assert.Null(game.Levels.CurrentLevel);
        var screen = game.Showing<GarageScreenUIWindow>();
        Assert.True(game.RunUntil(() => screen.Rt!.ActiveSelf, 5f));
        Assert.Equal(["BigFoot", "Rammer", "Juggernaut", null], screen.VehicleItems.Select(c => c.VehicleId));
        Assert.Equal([false, false, true, true], screen.VehicleItems.Select(c => c.IsLocked));
        Assert.NotNull(garage.DisplayVehicle);
        Assert.Empty(garage.DisplayVehicle.GetComponentsInChildren<Halvrick.Vehicles.CarExhaust>(includeInactive: true));
        Assert.Equal("Big Foot", screen.VehicleTitleText!.Value);

        // A locked card takes no click.
        var juggernaut = screen.VehicleItems[2];
        game.Tap(juggernaut.GetComponentInChildren<AnimatedButton>()!);
        Assert.Equal("BigFoot", CurrentVehicle());

        // Rammer, then BigFoot, then Rammer again: each is stored at once, nothing is spent.
        foreach (var (card, id, title) in new[] { (1, "Rammer", "Rammer"), (0, "BigFoot", "Big Foot"), (1, "Rammer", "Rammer") })
        {
            game.Tap(screen.VehicleItems[card].GetComponentInChildren<AnimatedButton>()!);
            game.Run(0.3f);
            Assert.Equal(id, CurrentVehicle());
            Assert.Equal(title, screen.VehicleTitleText!.Value);
            Assert.True(screen.VehicleItems[card].SelectedState!.ActiveSelf);
            Assert.False(screen.VehicleItems[1 - card].SelectedState!.ActiveSelf);
            Assert.Equal((TwoVehiclesPower, 0), (Power(), Coins()));
        }

        Assert.True(game.RunUntil(() => garage.DisplayVehicle is { IsAlive: true } shown && shown.GetComponent<Engine.Physics.Rigidbody>() is null, 3f), "the display vehicle did not settle on the stand");

        // Back out behind the cover: the level returns with Rammer on its start line.
        var closed = System.Diagnostics.Stopwatch.StartNew();
        game.TapButton(screen, "Back");
        Assert.True(game.RunUntil(() => !garage.IsOpen && game.Levels.CurrentLevel is not null && game.IsShowing<StartScreenUIWindow>() && !game.IsShowing<TransitionScreenUIWindow>(), 10f), game.Describe());
        output.WriteLine($"garage closed: {closed.ElapsedMilliseconds} ms");
        Assert.Contains("Rammer", VehicleName(game), StringComparison.Ordinal);

        // One step with coins, then one by a watched ad once the coins are gone.
        start = game.Showing<StartScreenUIWindow>();
        Assert.True(game.RunUntil(() => !start.IsShowing, 5f), "the start screen does not finish coming in");
        var upgrades = start.GetComponentsInChildren<UpgradeButton>(includeInactive: true).ToDictionary(b => b.VehicleUpgrade);
        var balance = game.Container.Resolve<PlayerSoftCurrencyData>();
        game.OnLoop(() =>
        {
            balance.Add(SpeedStepPrice, autoSave: true, silent: false, "test");
            return Task.CompletedTask;
        });
        game.Step(); // the column refreshes from the balance's change
        var speed = upgrades[VehicleUpgradeType.Speed];
        Assert.Equal("Rammer", speed.VehicleId);
        Assert.Equal(UpgradeButton.State.Enough, speed.CurrentState);
        game.Tap(speed.GetComponentInChildren<AnimatedButton>()!);
        game.Run(0.3f);
        Assert.Equal(1, StoredStep("Rammer", VehicleUpgradeType.Speed));
        Assert.Equal((TwoVehiclesPower + 1, 0), (Power(), Coins()));

        var acceleration = upgrades[VehicleUpgradeType.Acceleration];
        Assert.True(game.RunUntil(() => acceleration.CurrentState == UpgradeButton.State.CanWatchAd, 3f), $"no ad offered: {acceleration.CurrentState}");
        game.Tap(acceleration.GetComponentInChildren<AnimatedButton>()!);
        var ads = game.Game.Publisher.Ads;
        Assert.True(game.RunUntil(() => ads.CurrentAd is { CountdownFinished: true }, 10f), "the rewarded ad did not play");
        game.OnLoop(() =>
        {
            ads.CurrentAd!.Close();
            return Task.CompletedTask;
        });
        Assert.True(game.RunUntil(() => StoredStep("Rammer", VehicleUpgradeType.Acceleration) == 1, 3f), "the watched ad granted no step");
        Assert.Equal((TwoVehiclesPower + 2, 0), (Power(), Coins()));

        // The chosen vehicle drives off the start line.
        var driver = new RoadDriver(game);
        var from = game.Vehicle.Position;
        driver.Launch();
        game.Run(2f);
        Assert.Contains("Rammer", VehicleName(game), StringComparison.Ordinal);
        Assert.True(System.Numerics.Vector3.Distance(from, game.Vehicle.Position) > 5f, "the Rammer did not drive");
        game.LiftThumb();

        // A restart finds the choice, the steps, the balance and the power where they were.
        game.Dispose();
        _game = null;
        game = _game = Boot();
        Assert.Contains("Rammer", VehicleName(game), StringComparison.Ordinal);
        Assert.Equal(("Rammer", true, true), (CurrentVehicle(), Owned("BigFoot"), Owned("Rammer")));
        Assert.Equal((1, 1), (StoredStep("Rammer", VehicleUpgradeType.Speed), StoredStep("Rammer", VehicleUpgradeType.Acceleration)));
        Assert.Equal((TwoVehiclesPower + 2, 0), (Power(), Coins()));
        Assert.True(game.Showing<StartScreenUIWindow>().GetComponentInChildren<GarageButton>(includeInactive: true)!.IsShown);
    }

    private HeadlessGame Boot() =>
        _files.Boot();

    private static string VehicleName(HeadlessGame game) => game.Vehicle.VehicleController.GameObject.Name;

    private JObject Cars() => _files.Record<PlayerCarsData>();

    private string? CurrentVehicle() => (string?)Cars()["VehicleId"];

    private int Power() => (int)Cars()["CombatPower"]!;

    private int Coins() => (int?)_files.StoredRecord<PlayerSoftCurrencyData>()?["Count"] ?? 0;

    private JObject? State(string id) =>
        Cars()["CarUpgradeStates"]?.OfType<JObject>().FirstOrDefault(s => (string?)s[CarUpgradeState.CarIdJsonKey] == id);

    private bool Owned(string id) => (bool?)State(id)?["owned"] ?? false;

    private int StoredStep(string id, VehicleUpgradeType kind) =>
        (int?)State(id)?[kind.ToString().ToLowerInvariant() + "Tier"] ?? -1;
}
