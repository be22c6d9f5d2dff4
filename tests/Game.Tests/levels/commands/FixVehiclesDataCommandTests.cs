using Engine.Core;
using Game.Testing;
using Game.Tests.Foundation.Startup;
using Game.Tests.Vehicles.Service;
using Halvrick.Core.Levels.Commands;
using Halvrick.PlayerDataSystem;
using Halvrick.Remote;
using Halvrick.Vehicles;

namespace Game.Tests.Levels.Commands;

public sealed class FixVehiclesDataCommandTests : IDisposable
{
    private readonly VehiclesRig _rig = new();

    public void Dispose() => _rig.Dispose();

    [Fact]
    public void A_first_start_gets_the_first_vehicle_the_free_vehicles_owned_and_a_buy_token_saved()
    {
        _rig.Start();

        var command = Run();

        Assert.True(command.IsCompleted);
        Assert.Equal("BigFoot", _rig.Cars.VehicleId);
        Assert.True(_rig.Service.IsVehicleOwned("BigFoot"));
        Assert.False(_rig.Service.IsVehicleOwned("Rammer"));

        // Nothing was paid for or given, so no vehicle stands below its highest tier for the count (0 >= 0).
        Assert.True(_rig.Service.HasBuyTokens());
        Assert.Empty(_rig.Analytics.Sent);

        var stored = _rig.LoadRecord();
        Assert.Equal("BigFoot", stored.VehicleId);
        Assert.True(stored.GetCarUpgradeState("BigFoot").owned);
        Assert.Equal(10, stored.CombatPower);
    }

    [Theory]
    [InlineData(0, "Rammer-1", "Rammer", 1)]
    [InlineData(0, "Rammer-7", "Rammer", 1)]
    [InlineData(1, "Rammer-1", "BigFoot", null)]
    [InlineData(0, "Rammer", "BigFoot", null)]
    [InlineData(0, "Rammer-x", "BigFoot", null)]
    [InlineData(0, "Nobody-1", "BigFoot", null)]
    public void The_remote_default_vehicle_is_handed_out_only_in_garage_mode_0_and_only_when_it_parses(
        int garageMode, string defaultVehicle, string current, int? rammerTier)
    {
        _rig.Remote["garage_mode"] = garageMode.ToString(System.Globalization.CultureInfo.InvariantCulture);
        _rig.Remote["default_vehicle"] = defaultVehicle;
        _rig.Start();
        using var log = Log.Capture();

        Run();

        Assert.Equal(current, _rig.Cars.VehicleId);
        Assert.Equal(rammerTier is not null, _rig.Service.IsVehicleOwned("Rammer"));
        if (rammerTier is { } tier)
        {
            Assert.Equal(tier, _rig.Cars.GetCarUpgradeState("Rammer").tier);

            // Owning it counts in the combat power at once, as a restart would count it: both bases and the
            // step of tier 0 that tier 1 stands on (50 × 0.015, rounded).
            Assert.Equal(10 + 20 + 1, _rig.Cars.CombatPower);
        }

        var ignored = garageMode == 0 && rammerTier is null;
        Assert.Equal(ignored, log.Entries.Any(e => e.Level == LogLevel.Warning && e.Message.Contains(defaultVehicle, StringComparison.Ordinal)));
    }

    [Fact]
    public void The_default_vehicle_keeps_a_higher_stored_tier()
    {
        _rig.Remote["garage_mode"] = "0";
        _rig.Remote["default_vehicle"] = "BigFoot-1";
        _rig.Start(cars => cars.GetCarUpgradeState("BigFoot").tier = 2);

        Run();

        Assert.Equal(2, _rig.Cars.GetCarUpgradeState("BigFoot").tier);
    }

    [Theory]
    [InlineData(0, 0, false)]
    [InlineData(1, 0, false)]
    [InlineData(1, 1, false)]
    [InlineData(1, 2, true)]
    [InlineData(0, 1, true)]
    public void A_buy_token_comes_once_every_paid_vehicle_owned_is_fully_upgraded(int rammerTier, int rammerStep, bool token)
    {
        _rig.Start(cars =>
        {
            var rammer = cars.GetCarUpgradeState("Rammer");
            rammer.owned = true;
            rammer.tier = rammerTier;
            rammer.SetTier(rammerTier == 0 ? VehicleUpgradeType.Mass : VehicleUpgradeType.Speed, rammerStep);
        });

        Run();

        // Owned: the free BigFoot, not upgraded, and the paid Rammer, whose tier 0 ends at mass step 1 and
        // tier 1 at speed step 2; standing at its highest tier with steps still to buy is not enough.
        Assert.Equal(token, _rig.Service.HasBuyTokens());
    }

    [Fact]
    public void A_held_token_is_not_granted_twice()
    {
        _rig.Start(cars => cars.VehicleBuyTokensCount = 1);

        Run();

        Assert.Equal(1, _rig.Cars.VehicleBuyTokensCount);
    }

    [Fact]
    public void The_game_start_up_repairs_the_record_through_the_root_container()
    {
        using var log = Log.Capture();
        using var game = HeadlessGame.Start(new() { FrameSeconds = 1f / 30f });

        // The start-up ends with the first level loaded, its monster content fetched on worker threads meanwhile.
        Assert.True(game.RunUntilStarted(60f));

        Assert.Contains(log.Entries, e => e.Message == "Start-up step FixVehiclesDataCommand finished");
        Assert.DoesNotContain(log.Entries, e => e.Message == "Start-up step FixVehiclesDataCommand failed");
        var cars = game.Game.PlayerData.GetPlayerDataByType<PlayerCarsData>();
        Assert.Equal("BigFoot", cars.VehicleId);
        Assert.True(cars.GetCarUpgradeState("BigFoot").owned);
    }

    private FixVehiclesDataCommand Run()
    {
        var command = new FixVehiclesDataCommand(_rig.Service, _rig.Catalogue, _rig.Cars, new RemoteGameConfigProvider(_rig.Remote));
        command.Execute();
        return command;
    }
}
