/*
 * Checks the saved car record: its exact stored text, how upgrade states are added, the clamped
 * token count, the power notifications and the repair of damaged saves. Tests that need the record
 * get it from Install, which has the rig load it, so stored text a test supplies must be in place
 * first. A second Install in the same test reads back what SaveData wrote. Two tests work on a
 * bare CarUpgradeState instead. xUnit creates a new instance per test case, so each case has its
 * own rig, released by Dispose.
 */
using Engine.Core;
using Halvrick.PlayerDataSystem;
using Halvrick.Vehicles;

namespace Game.Tests.Vehicles.Service;

public sealed class PlayerCarsDataTests : IDisposable
{
    /// <summary>What players have on disk: member order, the id's key and number forms are fixed.</summary>
    private const string Fixture =
        """{"VehicleId":"Rammer","CarUpgradeStates":[""" +
        """{"<CarID>k__BackingField":"BigFoot","owned":true,"tier":1,"armorTier":2,"massTier":3,"accelerationTier":4,"clutchTier":5,"handlingTier":6,"speedTier":7,"hardnessTier":8},""" +
        """{"<CarID>k__BackingField":"Rammer","owned":false,"tier":0,"armorTier":0,"massTier":0,"accelerationTier":0,"clutchTier":0,"handlingTier":0,"speedTier":0,"hardnessTier":0},""" +
        """{"<CarID>k__BackingField":null,"owned":false,"tier":0,"armorTier":0,"massTier":0,"accelerationTier":0,"clutchTier":0,"handlingTier":0,"speedTier":0,"hardnessTier":0}],""" +
        "\"TotalUpgrades\":12,\"CombatPower\":57,\"VehicleBuyTokensCount\":1,\"PowerState\":-1}";

    private readonly VehiclesRig _rig = new();

    public void Dispose() => _rig.Dispose();

    [Fact]
    public void The_stored_text_is_written_exactly_and_reads_back_unchanged()
    {
        var cars = Install();
        cars.VehicleId = "Rammer";
        var bigFoot = cars.GetCarUpgradeState("BigFoot");
        bigFoot.owned = true;
        bigFoot.tier = 1;
        // Counting up from 2 gives each kind its own number, Armor 2 to Hardness 8, in the
        // fixture's member order, so two swapped fields would change the text.
        var step = 2;
        foreach (var kind in new[] { VehicleUpgradeType.Armor, VehicleUpgradeType.Mass, VehicleUpgradeType.Acceleration, VehicleUpgradeType.Clutch, VehicleUpgradeType.Handling, VehicleUpgradeType.Speed, VehicleUpgradeType.Hardness })
        {
            bigFoot.SetTier(kind, step++);
        }

        // Asking for a state is enough to add it, so these calls create the fixture's second and
        // third entries. Their order fixes the array order, and a null id gets an entry of its
        // own.
        cars.GetCarUpgradeState("Rammer");
        cars.GetCarUpgradeState(null);
        cars.TotalUpgrades = 12;
        cars.CombatPower = 57;
        cars.VehicleBuyTokensCount = 1;
        cars.PowerState = -1;
        cars.SaveData();
        Assert.Equal(Fixture, _rig.StoredText);

        var reloaded = Install();
        Assert.Equal(("Rammer", 12, 57, 1, -1), (reloaded.VehicleId, reloaded.TotalUpgrades, reloaded.CombatPower, reloaded.VehicleBuyTokensCount, reloaded.PowerState));
        var state = reloaded.GetCarUpgradeState("BigFoot");
        Assert.Equal(("BigFoot", true, 1, 2, 8), (state.CarID, state.owned, state.tier, state.armorTier, state.hardnessTier));
        Assert.Null(reloaded.CarUpgradeStates[2].CarID);
        // Saving the reloaded record unchanged must give the same text, which shows that loading
        // neither lost nor reordered anything.
        reloaded.SaveData();
        Assert.Equal(Fixture, _rig.StoredText);
    }

    [Fact]
    public void A_state_is_added_once_per_id_and_saved_when_added()
    {
        var cars = Install();
        // Read after loading, so the difference covers just the two lookups: the first adds and
        // saves, the second finds the state and writes nothing.
        var writes = _rig.Store.WriteCount;

        var first = cars.GetCarUpgradeState("BigFoot");
        var again = cars.GetCarUpgradeState("BigFoot");

        Assert.Same(first, again);
        Assert.Single(cars.CarUpgradeStates);
        Assert.Equal(writes + 1, _rig.Store.WriteCount);
        Assert.Contains("\"BigFoot\"", _rig.StoredText);
        Assert.Equal((false, 0, 0), (first.owned, first.tier, first.massTier));

        // Ids are exact: another casing is another vehicle.
        Assert.NotSame(first, cars.GetCarUpgradeState("bigfoot"));
    }

    [Theory]
    [InlineData(5, 1)]
    [InlineData(1, 1)]
    [InlineData(0, 0)]
    [InlineData(-3, 0)]
    public void The_buy_token_count_is_stored_between_0_and_1(int written, int stored)
    {
        var cars = Install();
        cars.VehicleBuyTokensCount = written;
        Assert.Equal(stored, cars.VehicleBuyTokensCount);
    }

    [Fact]
    public void Every_write_of_the_combat_power_is_announced_and_a_failing_listener_does_not_stop_the_others()
    {
        var cars = Install();
        var heard = new List<int>();
        // The throwing listener is subscribed first, so heard fills only if its exception is
        // caught before the next listener runs. Each write logs one exception, and the second 7 is
        // announced although the value does not change.
        cars.CombatPowerChanged += _ => throw new InvalidOperationException("listener fault");
        cars.CombatPowerChanged += heard.Add;
        using var log = Log.Capture();

        cars.CombatPower = 7;
        cars.CombatPower = 7;

        Assert.Equal([7, 7], heard);
        Assert.Equal(2, log.Entries.Count(e => e.Level == LogLevel.Exception));
    }

    [Fact]
    public void A_tier_up_clears_the_list_steps_and_keeps_armour_ownership_and_id()
    {
        // Armour holds 2 and the list kinds 3, so the result tells them apart: the tier goes from
        // 1 to 2, armour stays 2 and the list kinds read 0.
        var state = new CarUpgradeState("BigFoot") { owned = true, tier = 1, armorTier = 2, massTier = 3, accelerationTier = 3, clutchTier = 3, handlingTier = 3, speedTier = 3, hardnessTier = 3 };

        state.IncreaseTier();

        Assert.Equal(("BigFoot", true, 2, 2), (state.CarID, state.owned, state.tier, state.armorTier));
        Assert.All(VehicleUpgradeKinds.WithStepList, kind => Assert.Equal(0, state.GetTier(kind)));
    }

    [Theory]
    [InlineData(VehicleUpgradeType.Undefined)]
    [InlineData(VehicleUpgradeType.Power)]
    [InlineData(VehicleUpgradeType.Bonus)]
    [InlineData((VehicleUpgradeType)4)]
    public void Kinds_without_a_stored_step_are_refused(VehicleUpgradeType kind)
    {
        var state = new CarUpgradeState("BigFoot");

        var get = Assert.Throws<ArgumentOutOfRangeException>(() => state.GetTier(kind));
        var set = Assert.Throws<ArgumentOutOfRangeException>(() => state.SetTier(kind, 1));

        Assert.Equal(("vehicleUpgradeType", kind, kind), (get.ParamName, get.ActualValue, set.ActualValue));
    }

    /// <summary>
    /// In the first row the null list loads as an empty one and 4 tokens become 1. In the second
    /// the null entry is dropped, the owned BigFoot after it survives and -2 tokens become 0.
    /// </summary>
    [Theory]
    [InlineData("""{"VehicleId":"BigFoot","CarUpgradeStates":null,"VehicleBuyTokensCount":4}""", 0, 1)]
    [InlineData("""{"VehicleId":"BigFoot","CarUpgradeStates":[null,{"<CarID>k__BackingField":"BigFoot","owned":true}],"VehicleBuyTokensCount":-2}""", 1, 0)]
    public void A_damaged_save_keeps_its_vehicles_and_drops_only_what_carries_none(string stored, int states, int tokens)
    {
        _rig.Store.SetString("PlayerData_PlayerCarsData", stored);
        using var log = Log.Capture();

        var cars = Install();

        Assert.Equal(("BigFoot", states, tokens), (cars.VehicleId, cars.CarUpgradeStates.Count, cars.VehicleBuyTokensCount));
        Assert.Equal(states == 1, cars.CarUpgradeStates.FirstOrDefault()?.owned == true);
        Assert.True(log.Any(LogLevel.Warning));
        // There is no assertion here: the call passes if a state can still be added after the
        // repair, which a list left null would prevent.
        cars.GetCarUpgradeState("Rammer");
    }

    private PlayerCarsData Install() => _rig.LoadRecord();
}
