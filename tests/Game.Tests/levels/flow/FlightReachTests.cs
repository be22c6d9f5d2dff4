using System.Numerics;
using Autofac;
using Engine.Input;
using Engine.Storage;
using Game.Testing;
using Halvrick;
using Halvrick.Core.Levels;
using Halvrick.Vehicles;

namespace Game.Tests.Levels.Flow;

/// <summary>
/// Either way a player flies off the last kicker, the flight ends in the monster: W held through the flight
/// dives all the way, W let go at the take-off climbs all the way. A monster stood further off, or a steeper
/// climb or dive, lets one of them land short or pass over it.
/// </summary>
public sealed class FlightReachTests : IDisposable
{
    private const float MaxRaceSeconds = 45f;

    /// <summary>Longer than any flight from the kicker to the monster.</summary>
    private const float MaxFlightSeconds = 4f;

    private readonly string _folder = Directory.CreateTempSubdirectory("halvrick-flight-").FullName;

    public static TheoryData<int, bool> Flights()
    {
        var rows = new TheoryData<int, bool>();
        for (var number = 1; number <= 8; number++)
        {
            rows.Add(number, false);
            rows.Add(number, true);
        }

        return rows;
    }

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Theory]
    [MemberData(nameof(Flights))]
    public void A_flight_dived_or_climbed_all_the_way_still_ends_in_the_monster(int number, bool letGo)
    {
        var store = new InMemoryPreferenceStore();
        HeadlessGame.StoreFinishedLevels(store, number - 1);

        // No monster attacks: a shell that knocks the vehicle off its line is another test's business.
        File.WriteAllText(Path.Combine(_folder, Publisher.RemoteConfigFile.OverrideFileName), "{\"attack_disabled\": 1}");
        using var game = HeadlessGame.Boot(new HeadlessGameOptions { Preferences = store, DataFolder = _folder, RepeatableSeed = number });
        var platform = game.Platform;
        var changer = game.Container.Resolve<LevelChanger>();
        var level = changer.CurrentLevel!;
        Assert.Equal($"Level_{number}", level.Config.Name);
        Assert.True(level.FlowManager.TryGetLevelFlowComponent<LevelVehicleController>(out var vehicles));
        Assert.True(game.RunUntil(() => game.Container.Resolve<Halvrick.UISystem.UIWindowsProvider>().TryGetShowingWindow<Halvrick.UI.StartScreenUIWindow>(out _), 10f), "the start screen did not show");
        var contact = level.RootObject.GetComponentInChildren<FlyingFinishCameraTrigger>()!;

        platform.Input.MousePosition = new Vector2(640f, 400f);
        platform.Input.MouseButtonsDown.Add(MouseButton.Left);
        game.Step();
        platform.Input.MouseButtonsDown.Clear();
        game.Step();
        platform.Input.KeysDown.Add(Key.W);
        var controller = vehicles.Vehicle!.VehicleController;
        Assert.True(
            game.RunUntil(() => controller.IsFlying || level.FlowManager.IsRaceFinished, MaxRaceSeconds),
            $"the vehicle never took off: it stands at {controller.Transform.Position}, finish line {(level.FlowManager.IsFinishCrossed ? "crossed" : "not crossed")}");
        Assert.True(controller.IsFlying, "the race ended before the take-off");
        var takeOff = game.World.Time.TimeSinceStart;
        if (letGo)
        {
            platform.Input.KeysDown.Remove(Key.W);
        }

        Assert.True(game.RunUntil(() => contact.WasSet || level.FlowManager.IsRaceFinished, MaxFlightSeconds), "the flight neither met the monster nor ended");
        var flight = game.World.Time.TimeSinceStart - takeOff;
        Assert.True(contact.WasSet, $"a flight {(letGo ? "climbed" : "dived")} all the way missed the monster of Level_{number} (ended after {flight:0.00} s at {controller.Transform.Position})");
    }
}
