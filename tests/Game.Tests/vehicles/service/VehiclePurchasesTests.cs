/*
 * Checks buying vehicles and upgrade steps with soft currency: when a purchase is refused, what is
 * taken from the wallet and under which name it is booked. Each test first calls Start, which
 * fills _wallet and _purchases, then buys and compares the wallet, the rig's service and the
 * bookings.
 */
using Game.Tests.Foundation.Records;
using Halvrick.PlayerDataSystem;
using Halvrick.Vehicles;

namespace Game.Tests.Vehicles.Service;

public sealed class VehiclePurchasesTests : IDisposable
{
    private readonly VehiclesRig _rig = new();
    private readonly FakeSoftCurrencyAnalytics _booked = new();
    private VehiclePurchases _purchases = null!;
    private PlayerSoftCurrencyData _wallet = null!;

    public void Dispose() => _rig.Dispose();

    /// <summary>
    /// Rammer costs 1500: an equal balance is enough and 1499 is not. The second attempt must fail
    /// in each row, and a refusal books nothing.
    /// </summary>
    [Theory]
    [InlineData(2000, true, 500)]
    [InlineData(1500, true, 0)]
    [InlineData(1499, false, 1499)]
    public void A_vehicle_is_paid_under_its_placement_once_and_only_when_the_balance_covers_it(int balance, bool bought, int left)
    {
        Start(balance);

        Assert.Equal(bought, _purchases.TryBuyVehicle("Rammer"));
        Assert.False(_purchases.TryBuyVehicle("Rammer"));

        Assert.Equal(bought ? [$"outcome 1500 of {balance} \"buy_vehicle_Rammer\""] : [], _booked.Booked);
        Assert.Equal((left, bought), (_wallet.Count, _rig.Service.IsVehicleOwned("Rammer")));
    }

    [Fact]
    public void A_step_is_paid_at_its_next_price_under_the_kind_and_not_past_the_last_step()
    {
        Start(balance: 1000, ownBigFoot: true);

        Assert.True(_purchases.TryBuyStep(VehicleUpgradeType.Mass));
        Assert.True(_purchases.TryBuyStep(VehicleUpgradeType.Mass, "BigFoot"));
        // Mass is now at its last step. Armour is refused as well, although the service quotes a
        // price for it.
        Assert.False(_purchases.TryBuyStep(VehicleUpgradeType.Mass));
        Assert.False(_purchases.TryBuyStep(VehicleUpgradeType.Armor));
        Assert.False(_purchases.TryBuyStep(VehicleUpgradeType.Mass, "Rammer")); // not owned

        // Each booking shows the balance before payment, so the second starts from 1000 - 100 =
        // 900.
        Assert.Equal(["outcome 100 of 1000 \"upgrade_Mass\"", "outcome 300 of 900 \"upgrade_Mass\""], _booked.Booked);
        // Acceleration is still unbought, so tier 0 is not complete and the Mass step is not
        // reset.
        Assert.Equal(2, _rig.Service.GetCurrentTier(VehicleUpgradeType.Mass));
    }

    [Fact]
    public void A_short_balance_buys_no_step()
    {
        Start(balance: 99, ownBigFoot: true);

        Assert.False(_purchases.TryBuyStep(VehicleUpgradeType.Mass));
        Assert.Equal((0, 0, 99), (_rig.Service.GetCurrentTier(VehicleUpgradeType.Mass), _rig.Cars.TotalUpgrades, _wallet.Count));
    }

    private void Start(int balance, bool ownBigFoot = false)
    {
        _rig.Start(cars =>
        {
            cars.VehicleId = "BigFoot";
            cars.GetCarUpgradeState("BigFoot").owned = ownBigFoot;
        });
        _wallet = PlayerSoftCurrencyData.Get();
        // The balance is set before the analytics are attached, and the tests expect the bookings
        // to hold purchases alone.
        _wallet.Set(balance);
        _wallet.Construct(_booked);
        _purchases = new VehiclePurchases(_rig.Service, _wallet);
    }
}
