/*
 * Checks the vehicle service: combat power, step purchases, tier changes, ownership, the current
 * vehicle, prices and values, and buy tokens. A test usually calls _rig.Start, whose callback
 * prepares the player's record before the service runs, then acts through the service and checks
 * its answers, its events, the record in _rig.Cars and the saved _rig.StoredText. Remote tables
 * must be set before Start. Expected numbers come from TestCatalogue, with each bought step worth
 * its price × 0.015, rounded. Starting the same rig again stands for a restart on the same save.
 */
using Engine.Core;
using Halvrick.Vehicles;
using Publisher;
using K = Halvrick.Vehicles.VehicleUpgradeType;

namespace Game.Tests.Vehicles.Service;

public sealed class VehicleDataProviderTests : IDisposable
{
    private readonly VehiclesRig _rig = new();

    public void Dispose() => _rig.Dispose();

    /// <summary>
    /// Prices that land on a half show the rounding: 100 gives 1.5 and goes up to 2, while 300
    /// gives 4.5 and goes down to 4. Likewise 700 gives 10.5 and becomes 10.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(100, 2)]
    [InlineData(300, 4)]
    [InlineData(700, 10)]
    [InlineData(1100, 16)]
    [InlineData(150, 2)]
    public void A_step_price_is_worth_its_price_times_0_015_rounded_half_to_even(int price, int power) =>
        Assert.Equal(power, VehicleDataProvider.CombatPowerOf(price));

    [Fact]
    public void A_new_player_owning_nothing_gets_the_base_power_of_BigFoot_without_a_save()
    {
        var service = _rig.Start();

        Assert.Equal(10, _rig.Cars.CombatPower);
        // The fallback power lives in the loaded record only; the stored text still says 0.
        Assert.Contains("\"CombatPower\":0", _rig.StoredText);
        Assert.Equal(0, service.GetOwnedVehiclesCount());
    }

    [Fact]
    public void The_recomputed_power_counts_base_power_and_every_step_bought()
    {
        _rig.Start(cars =>
        {
            var state = cars.GetCarUpgradeState("BigFoot");
            (state.owned, state.tier, state.massTier, state.clutchTier) = (true, 1, 1, 1);
            cars.GetCarUpgradeState("Rammer").massTier = 1; // not owned: counts nothing
        });

        // base 10; tier 0 whole: Mass 100 and 300, Acceleration 150; tier 1: Mass 700, Clutch 200.
        Assert.Equal(10 + 2 + 4 + 2 + 10 + 3, _rig.Cars.CombatPower);
        // For a player who owns a vehicle the recomputed power is also saved, unlike the fallback
        // power of a player owning none.
        Assert.Contains("\"CombatPower\":31", _rig.StoredText);
    }

    [Fact]
    public void Combat_power_earned_in_play_is_what_the_next_start_recomputes()
    {
        var service = _rig.Start();
        service.SetVehicleOwned("BigFoot", true, ItemSourceType.Free);
        BuyAll(service, "BigFoot", K.Mass, K.Acceleration); // completes tier 0
        BuyAll(service, "BigFoot", K.Mass);
        service.IncreaseTier(K.Clutch, "BigFoot", ItemSourceType.Ads);
        service.SetVehicleOwned("Rammer", true, ItemSourceType.SoftCurrency);
        service.IncreaseTier(K.Mass, "Rammer", ItemSourceType.SoftCurrency); // completes Rammer's tier 0
        service.IncreaseTier(K.Speed, "Rammer", ItemSourceType.SoftCurrency);
        var earned = _rig.Cars.CombatPower;

        // The second start works the power out again from the stored tiers and steps, so it
        // matches only if each purchase added exactly what the recount gives for it.
        var restarted = _rig.Start();

        // BigFoot: 10 + (2 + 4 + 2) + (10 + 14) + 3; Rammer: 20 + 1 + 1.
        Assert.Equal(10 + 8 + 24 + 3 + 20 + 1 + 1, earned);
        Assert.Equal(earned, _rig.Cars.CombatPower);
        Assert.Equal(1, restarted.GetVehicleTier("Rammer"));
        // Eight steps were bought: three in BigFoot's tier 0, two Mass and one Clutch in its tier
        // 1, and two for Rammer. Taking ownership is not counted.
        Assert.Equal(8, _rig.Cars.TotalUpgrades);
    }

    [Fact]
    public void Buying_the_last_step_of_a_tier_moves_the_vehicle_up_and_tells_in_order()
    {
        var service = _rig.Start(cars => cars.GetCarUpgradeState("BigFoot").armorTier = 2);
        service.SetVehicleOwned("BigFoot", true, ItemSourceType.Free);
        service.IncreaseTier(K.Mass, "BigFoot", ItemSourceType.SoftCurrency);
        service.IncreaseTier(K.Mass, "BigFoot", ItemSourceType.SoftCurrency);
        var heard = new List<string>();
        // The listener reads the stored text while the event runs, which shows whether the new
        // tier was saved before anyone was told. The opening quote in the search keeps members
        // such as massTier from matching.
        service.OnStepUpgrade += (id, kind, step, up) => heard.Add($"step {id} {kind} {step} {up}; saved tier {(_rig.StoredText!.Contains("\"tier\":1") ? 1 : 0)}");
        service.OnVehicleUpgrade += (id, tier) => heard.Add($"vehicle {id} {tier}");
        var power = _rig.Cars.CombatPower;

        service.IncreaseTier(K.Acceleration, "BigFoot", ItemSourceType.Ads);

        // The step is reported as 0 because the tier change has already reset it, and the step
        // event comes before the vehicle event.
        Assert.Equal(["step BigFoot Acceleration 0 True; saved tier 1", "vehicle BigFoot 1"], heard);
        var state = _rig.Cars.GetCarUpgradeState("BigFoot");
        Assert.Equal((1, 2, 0, 0), (state.tier, state.armorTier, state.massTier, state.accelerationTier));
        Assert.Equal(3, _rig.Cars.TotalUpgrades);
        Assert.Equal(power + VehicleDataProvider.CombatPowerOf(150), _rig.Cars.CombatPower);
        // Analytics hear of gaining the vehicle and of the tier change, with the source of the
        // purchase that completed the tier. The two Mass purchases, which left the tier alone,
        // send nothing.
        Assert.Equal(["BigFoot tier 0 Free", "BigFoot tier 1 Ads"], _rig.Analytics.Sent);
        Assert.Equal(700, service.GetNextTierPrice(K.Mass, "BigFoot"));
    }

    [Fact]
    public void The_highest_tier_never_moves_and_is_maxed_once_every_list_is_bought()
    {
        // BigFoot's tiers run from 0 to 2, so this starts in the last one, which has a Mass and a
        // Handling list; both must be bought before the vehicle counts as maxed.
        var service = _rig.Start(cars => (cars.GetCarUpgradeState("BigFoot").owned, cars.GetCarUpgradeState("BigFoot").tier) = (true, 2));
        var ups = 0;
        service.OnVehicleUpgrade += (_, _) => ups++;

        BuyAll(service, "BigFoot", K.Mass);
        Assert.False(service.IsVehicleMaxed("BigFoot"));
        BuyAll(service, "BigFoot", K.Handling);

        Assert.True(service.IsVehicleMaxed("BigFoot"));
        Assert.Equal((2, 2, 0), (service.GetVehicleTier("BigFoot"), service.GetVehicleMaxTier("BigFoot"), ups));
        Assert.Equal(-1, service.GetNextTierPrice(K.Handling, "BigFoot"));
    }

    /// <summary>
    /// Armour has no list: its price is 100 at steps 0 and 1 and 300 at step 3, the same for next
    /// and current. Power and Bonus stay at 100 whatever the armour step. Kinds with a list read
    /// it: at Mass step 1 the next price is 300 and the current 100. A next price of -1 means there
    /// is nothing further to buy.
    /// </summary>
    [Theory]
    [InlineData(K.Armor, 0, 100, 100)]
    [InlineData(K.Armor, 1, 100, 100)]
    [InlineData(K.Armor, 3, 300, 300)]
    [InlineData(K.Power, 3, 100, 100)]
    [InlineData(K.Bonus, 3, 100, 100)]
    [InlineData(K.Mass, 0, 100, 0)]
    [InlineData(K.Mass, 1, 300, 100)]
    [InlineData(K.Mass, 2, -1, 300)]
    [InlineData(K.Speed, 0, -1, 0)] // no Speed list in tier 0
    public void Step_prices_follow_the_kind_and_the_step(K kind, int armorAndMassStep, int next, int current)
    {
        var service = _rig.Start(cars =>
        {
            var state = cars.GetCarUpgradeState("BigFoot");
            (state.armorTier, state.massTier) = (armorAndMassStep, armorAndMassStep);
        });

        Assert.Equal((next, current), (service.GetNextTierPrice(kind, "BigFoot"), service.GetCurrentTierPrice(kind, "BigFoot")));
    }

    [Fact]
    public void Undefined_and_unnamed_kinds_have_no_step_and_no_price()
    {
        var service = _rig.Start();

        Assert.Throws<ArgumentOutOfRangeException>(() => service.GetNextTierPrice(K.Undefined, "BigFoot"));
        Assert.Throws<ArgumentOutOfRangeException>(() => service.GetCurrentTier((K)5, "BigFoot"));
        // Power has a price, as the rows above show, but no stored step, so buying it is refused.
        // Armour has a stored step but no list, so it counts as complete at step 0 and at step 4
        // alike.
        Assert.Throws<ArgumentOutOfRangeException>(() => service.IncreaseTier(K.Power, "BigFoot", ItemSourceType.Free));
        Assert.True(service.IsMaxTier(K.Armor, "BigFoot"));
        service.SetTier(K.Armor, 4, "BigFoot", ItemSourceType.Free);
        Assert.True(service.IsMaxTier(K.Armor, "BigFoot"));
    }

    [Fact]
    public void Values_clamp_the_step_and_the_maximum_comes_from_the_highest_tier()
    {
        var service = _rig.Start();

        // Step -1 reads the first value and step 99 the last, 300 + 1 = 301. A kind without a list
        // in the current tier gives 0.
        Assert.Equal(1f, service.GetValue(K.Mass, "BigFoot", -1));
        Assert.Equal(301f, service.GetValue(K.Mass, "BigFoot", 99));
        Assert.Equal(0f, service.GetValue(K.Speed, "BigFoot", 0));

        // Index 2 (the last Mass step of tier 0) in tier 2's shorter list reads its last step.
        Assert.Equal(1101f, service.GetMaxValue(K.Mass, "BigFoot"));

        // No Acceleration list in tier 2: the last value of the current tier.
        Assert.Equal(151f, service.GetMaxValue(K.Acceleration, "BigFoot"));
    }

    [Fact]
    public void Setting_a_step_that_completes_a_tier_moves_up_without_counting_a_purchase()
    {
        var service = _rig.Start(cars => cars.GetCarUpgradeState("BigFoot").owned = true);
        // Taken before the steps are set, because setting a step, unlike buying one, must leave
        // both the power and the purchase total as they are.
        var (power, total) = (_rig.Cars.CombatPower, _rig.Cars.TotalUpgrades);
        var steps = new List<(int, bool)>();
        service.OnStepUpgrade += (_, _, step, up) => steps.Add((step, up));

        // Mass step 2 is the last of its list, but Acceleration is still open, so the tier stays.
        // Acceleration step 1 closes the tier, and the event then reports the reset step 0.
        service.SetTier(K.Mass, 2, "BigFoot", ItemSourceType.Free);
        service.SetTier(K.Acceleration, 1, "BigFoot", ItemSourceType.Free);

        Assert.Equal([(2, false), (0, true)], steps);
        Assert.Equal((1, power, total), (service.GetVehicleTier("BigFoot"), _rig.Cars.CombatPower, _rig.Cars.TotalUpgrades));
    }

    [Fact]
    public void Owning_a_vehicle_adds_its_power_once()
    {
        var service = _rig.Start();
        var owned = new List<string>();
        service.VehicleOwned += owned.Add;

        service.SetVehicleOwned("Rammer", true, ItemSourceType.SoftCurrency);
        var power = _rig.Cars.CombatPower;
        service.SetVehicleOwned("Rammer", true, ItemSourceType.SoftCurrency);
        // BigFoot is not owned, so this changes nothing, just like the repeated call for Rammer:
        // no event, no analytics entry and no power.
        service.SetVehicleOwned("BigFoot", false, ItemSourceType.Free);

        Assert.Equal(["Rammer"], owned);
        Assert.Equal(["Rammer tier 0 SoftCurrency"], _rig.Analytics.Sent);
        // Rammer's own power replaces the stand-in of BigFoot that a player owning nothing had.
        Assert.Equal(20, power);
        Assert.Equal(power, _rig.Cars.CombatPower);
        Assert.Contains("\"owned\":true", _rig.StoredText);
        // A vehicle counts its tier plus one in stars, so Rammer at tier 0 gives 1.
        Assert.Equal((1, 1), (service.GetOwnedVehiclesCount(), service.GetOwnedVehiclesTotalTierStarsCount()));
        Assert.Throws<KeyNotFoundException>(() => service.SetVehicleOwned("Ghost", true, ItemSourceType.Free));
    }

    [Fact]
    public void The_current_vehicle_is_changed_saved_and_told_and_a_missing_id_means_it()
    {
        var service = _rig.Start(cars => cars.GetCarUpgradeState("Rammer").tier = 1);
        var changed = new List<string>();
        service.CurrentVehicleChanged += changed.Add;

        service.SetCurrentVehicle("Rammer");

        Assert.Equal(["Rammer"], changed);
        Assert.Contains("\"VehicleId\":\"Rammer\"", _rig.StoredText);
        Assert.Equal(("Rammer", 30f, 1), (service.GetCurrentVehicleConfig()!.Id, service.GetCurrentMaxSpeed(), service.GetVehicleTier()));
        // Without an id the current vehicle is meant, and without a tier its current one, here
        // tier 1. The next line passes null for the id and asks for tier 0 explicitly.
        Assert.Same(_rig.Catalogue.CarConfigs[1].Tiers[1].UpgradesList, service.GetUpgrades());
        Assert.Same(_rig.Catalogue.CarConfigs[1].Tiers[0].UpgradesList, service.GetUpgrades(null, 0));

        // An unknown id is refused before the record changes, so Rammer stays current.
        Assert.Throws<KeyNotFoundException>(() => service.SetCurrentVehicle("Ghost"));
        Assert.Equal("Rammer", _rig.Cars.VehicleId);
    }

    /// <summary>
    /// A null or empty id is replaced without a warning, while an id that names a vehicle the
    /// catalogue lacks is logged. The replacement is saved in either case.
    /// </summary>
    [Theory]
    [InlineData(null, false)]
    [InlineData("", false)]
    [InlineData("Retired", true)]
    [InlineData("BigFoot", false)]
    public void A_current_vehicle_the_catalogue_lacks_becomes_its_first_entry(string? stored, bool warned)
    {
        using var log = Log.Capture();

        var service = _rig.Start(cars => cars.VehicleId = stored);

        Assert.Equal("BigFoot", _rig.Cars.VehicleId);
        Assert.Contains("\"VehicleId\":\"BigFoot\"", _rig.StoredText);
        Assert.Equal("BigFoot", service.GetCurrentVehicleConfig()!.Id);
        Assert.Equal(warned, log.Entries.Any(e => e.Level == LogLevel.Warning && e.Message.Contains("\"Retired\"", StringComparison.Ordinal)));
    }

    [Fact]
    public void Without_BigFoot_the_first_vehicle_gives_the_fallback_power_and_the_gap_is_logged()
    {
        // This test needs a catalogue that starts with Crawler, so it builds its own rig; the
        // expected power of 10 is Crawler's base power.
        using var rig = new VehiclesRig(() => TestCatalogue.Create(withBigFoot: false));
        using var log = Log.Capture();

        rig.Start();

        Assert.Equal(10, rig.Cars.CombatPower);
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("\"BigFoot\"", StringComparison.Ordinal));
    }

    [Fact]
    public void A_stored_step_beyond_a_shortened_list_reads_as_its_last_step_and_is_kept()
    {
        _rig.Remote["vehicles_config"] = """{"CarConfigs":[{"Name":"BigFoot","Tiers":[{"Upgrades":[{"Type":"Mass","Steps":[{"Price":0,"Value":1},{"Price":100,"Value":2}]},{"Type":"Acceleration","Steps":[{"Price":0,"Value":1},{"Price":150,"Value":2}]}]}]}]}""";

        var service = _rig.Start(cars => (cars.GetCarUpgradeState("BigFoot").owned, cars.GetCarUpgradeState("BigFoot").massTier) = (true, 2));

        // The shortened Mass list ends at step 1, so the stored 2 reads as step 1, which is the
        // maximum, and asking for the value of step 5 gives the last one, 2.
        Assert.Equal((1, true, -1, 2f), (service.GetCurrentTier(K.Mass, "BigFoot"), service.IsMaxTier(K.Mass, "BigFoot"), service.GetNextTierPrice(K.Mass, "BigFoot"), service.GetValue(K.Mass, "BigFoot", 5)));
        // The missing step earns nothing: base 10 plus 2 for the one remaining Mass step priced
        // 100.
        Assert.Equal(10 + 2, _rig.Cars.CombatPower);
        Assert.Contains("\"massTier\":2", _rig.StoredText);

        // Buying the missing list completes the tier, and the stored step goes only when the tier moves on.
        service.IncreaseTier(K.Acceleration, "BigFoot", ItemSourceType.SoftCurrency);
        Assert.Equal((1, 0), (service.GetVehicleTier("BigFoot"), _rig.Cars.GetCarUpgradeState("BigFoot").massTier));
    }

    [Fact]
    public void A_stored_tier_beyond_the_vehicle_reads_as_its_highest()
    {
        var service = _rig.Start(cars => (cars.GetCarUpgradeState("Rammer").owned, cars.GetCarUpgradeState("Rammer").tier) = (true, 5));

        // Rammer's highest tier is 1, so a stored 5 is read as 1 and gives two stars.
        Assert.Equal((1, 2), (service.GetVehicleTier("Rammer"), service.GetOwnedVehiclesTotalTierStarsCount()));
        Assert.Equal(60, service.GetNextTierPrice(K.Speed, "Rammer"));
        service.IncreaseTier(K.Speed, "Rammer", ItemSourceType.SoftCurrency);
        // Buying a step works on the tier as read, and the stored 5 is left as it was.
        Assert.Equal(5, _rig.Cars.GetCarUpgradeState("Rammer").tier);
    }

    [Fact]
    public void The_buy_token_is_one_or_none()
    {
        var service = _rig.Start();

        // A second token is not added, and a second spend has no effect, so the count stays
        // between 0 and 1.
        service.AccureBuyToken();
        service.AccureBuyToken();
        Assert.True(service.HasBuyTokens());
        Assert.Contains("\"VehicleBuyTokensCount\":1", _rig.StoredText);

        service.SpendBuyToken();
        service.SpendBuyToken();
        Assert.False(service.HasBuyTokens());
        Assert.Contains("\"VehicleBuyTokensCount\":0", _rig.StoredText);
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    public void Ownership_of_no_vehicle_is_false_and_adds_no_state(string? id)
    {
        var service = _rig.Start();
        // Counted after the start, which may add states itself. Asking about a missing id must not
        // create an entry, although the record's own lookup does so for null.
        var states = _rig.Cars.CarUpgradeStates.Count;

        Assert.False(service.IsVehicleOwned(id));
        Assert.Equal(states, _rig.Cars.CarUpgradeStates.Count);
    }

    /// <summary>
    /// Buys each kind until its list in the current tier is complete. The order of kinds matters:
    /// if a purchase completes the tier, the loop continues with that kind's list in the next one.
    /// With Acceleration before Mass, for example, BigFoot's last tier 0 Mass step would be
    /// followed by both Mass steps of tier 1. A kind without a list counts as complete, which ends
    /// the loop.
    /// </summary>
    private static void BuyAll(VehicleDataProvider service, string id, params K[] kinds)
    {
        foreach (var kind in kinds)
        {
            while (!service.IsMaxTier(kind, id))
            {
                service.IncreaseTier(kind, id, ItemSourceType.SoftCurrency);
            }
        }
    }
}
