using Engine.Core;
using Halvrick.PlayerDataSystem;
using Publisher;

namespace Halvrick.Vehicles;

/// <summary>
/// Paying for vehicles and steps with soft currency, as the garage, the upgrade buttons and the purchase
/// panels do: the payment is booked under its placement text, and only a payment that went through is
/// followed by the change.
/// </summary>
public sealed class VehiclePurchases(VehicleDataProvider vehicles, PlayerSoftCurrencyData softCurrency)
{
    public const string BuyVehiclePlacementPrefix = "buy_vehicle_";
    public const string UpgradePlacementPrefix = "upgrade_";

    public static string BuyVehiclePlacement(string vehicleId) => BuyVehiclePlacementPrefix + vehicleId;

    public static string UpgradePlacement(VehicleUpgradeType kind) => UpgradePlacementPrefix + kind;

    /// <summary>Pays the vehicle's price and makes it owned; false, with nothing paid, for a vehicle already owned or a balance short of the price.</summary>
    /// <exception cref="KeyNotFoundException">The catalogue has no such vehicle.</exception>
    public bool TryBuyVehicle(string vehicleId)
    {
        var config = vehicles.GetVehicleConfig(vehicleId) ?? throw new ArgumentException("Vehicle id cannot be null or empty", nameof(vehicleId));
        if (vehicles.IsVehicleOwned(config.Id))
        {
            return false;
        }

        if (!softCurrency.TrySpend(config.Price, placement: BuyVehiclePlacement(config.Id)))
        {
            return false;
        }

        vehicles.SetVehicleOwned(config.Id, true, ItemSourceType.SoftCurrency);
        return true;
    }

    /// <summary>
    /// Pays for the kind's next step and buys it; false, with nothing paid, when the kind has no next step
    /// (or, like <c>Armor</c>, <c>Power</c> and <c>Bonus</c>, no list to step through), the vehicle is not
    /// owned, or the balance is short.
    /// </summary>
    public bool TryBuyStep(VehicleUpgradeType kind, string? vehicleId = null)
    {
        var id = vehicleId ?? vehicles.GetCurrentVehicleConfig()?.Id;
        if (!VehicleUpgradeKinds.HasStepList(kind) || !vehicles.IsVehicleOwned(id) || vehicles.IsMaxTier(kind, id))
        {
            return false;
        }

        var price = vehicles.GetNextTierPrice(kind, id);
        if (price < 0)
        {
            Log.Error($"VehiclePurchases: the next {kind} step of \"{id}\" has no usable price ({price})");
            return false;
        }

        if (!softCurrency.TrySpend(price, placement: UpgradePlacement(kind)))
        {
            return false;
        }

        vehicles.IncreaseTier(kind, id, ItemSourceType.SoftCurrency);
        return true;
    }
}
