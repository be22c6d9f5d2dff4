using Halvrick.Vehicles;

namespace Game.Tests.Vehicles.Service;

/// <summary>A small catalogue whose prices make the combat-power sums easy to follow; each call makes fresh objects.</summary>
internal static class TestCatalogue
{
    public static VehiclesData Create(bool withBigFoot = true)
    {
        var bigFoot = Vehicle(withBigFoot ? "BigFoot" : "Crawler", price: 0, basePower: 10, maxSpeed: 24f,
            Tier(3f, List(VehicleUpgradeType.Mass, 0, 100, 300), List(VehicleUpgradeType.Acceleration, 0, 150)),
            Tier(4f, List(VehicleUpgradeType.Mass, 0, 700, 900), List(VehicleUpgradeType.Clutch, 0, 200, 400)),
            Tier(5f, List(VehicleUpgradeType.Mass, 0, 1100), List(VehicleUpgradeType.Handling, 0, 500)));
        var rammer = Vehicle("Rammer", price: 1500, basePower: 20, maxSpeed: 30f,
            Tier(2.5f, List(VehicleUpgradeType.Mass, 0, 50)),
            Tier(3.5f, List(VehicleUpgradeType.Speed, 0, 60, 80)));
        return new VehiclesData { CarConfigs = [bigFoot, rammer] };
    }

    public static VehicleConfig Vehicle(string id, int price, int basePower, float maxSpeed, params VehicleTier[] tiers) => new()
    {
        Id = id,
        Title = id,
        Price = price,
        BaseCombatPower = basePower,
        MaxSpeed = maxSpeed,
        Tiers = tiers,
    };

    public static VehicleTier Tier(float health, params VehicleBaseUpgrades[] lists) => new()
    {
        Health = new HealthConfig { StartHealth = health },
        UpgradesList = lists,
    };

    /// <summary>A list with these step prices; each step's value is its price plus one, so a value names its step.</summary>
    public static VehicleBaseUpgrades List(VehicleUpgradeType kind, params int[] prices) =>
        VehicleBaseUpgrades.Create(kind, [.. prices.Select(p => new VehicleBaseUpgrade(p, p + 1f))]);
}
