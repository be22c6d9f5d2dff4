using Halvrick.Vehicles;
using Newtonsoft.Json;

namespace Halvrick.PlayerDataSystem;

/// <summary>
/// The stored state of one vehicle: owned, its tier, and its step in each kind that has a stored step.
/// The service keeps the steps within the lists of the current tier.
/// </summary>
/// <remarks>
/// The id is stored under "&lt;CarID&gt;k__BackingField": players' saves carry that key, so it is pinned
/// here rather than left to whatever the property happens to be called.
/// </remarks>
public sealed class CarUpgradeState
{
    public const string CarIdJsonKey = "<CarID>k__BackingField";

    // Declared first: the stored text lists the id before the other members.
    [JsonProperty(CarIdJsonKey)]
    private string? _carId;

    public bool owned;
    public int tier;
    public int armorTier;
    public int massTier;
    public int accelerationTier;
    public int clutchTier;
    public int handlingTier;
    public int speedTier;
    public int hardnessTier;

    /// <summary>A new state: not owned, every number 0.</summary>
    public CarUpgradeState(string? carId) => _carId = carId;

    [JsonConstructor]
    private CarUpgradeState()
    {
    }

    public string? CarID => _carId;

    /// <exception cref="ArgumentOutOfRangeException">The kind has no stored step (<c>Undefined</c>, <c>Power</c>, <c>Bonus</c>, or an unnamed number).</exception>
    public int GetTier(VehicleUpgradeType vehicleUpgradeType) => vehicleUpgradeType switch
    {
        VehicleUpgradeType.Armor => armorTier,
        VehicleUpgradeType.Mass => massTier,
        VehicleUpgradeType.Acceleration => accelerationTier,
        VehicleUpgradeType.Clutch => clutchTier,
        VehicleUpgradeType.Handling => handlingTier,
        VehicleUpgradeType.Speed => speedTier,
        VehicleUpgradeType.Hardness => hardnessTier,
        _ => throw NoStoredStep(vehicleUpgradeType),
    };

    /// <summary>Stores the step and returns it.</summary>
    /// <exception cref="ArgumentOutOfRangeException">The kind has no stored step.</exception>
    public int SetTier(VehicleUpgradeType vehicleUpgradeType, int newTier)
    {
        switch (vehicleUpgradeType)
        {
            case VehicleUpgradeType.Armor: armorTier = newTier; break;
            case VehicleUpgradeType.Mass: massTier = newTier; break;
            case VehicleUpgradeType.Acceleration: accelerationTier = newTier; break;
            case VehicleUpgradeType.Clutch: clutchTier = newTier; break;
            case VehicleUpgradeType.Handling: handlingTier = newTier; break;
            case VehicleUpgradeType.Speed: speedTier = newTier; break;
            case VehicleUpgradeType.Hardness: hardnessTier = newTier; break;
            default: throw NoStoredStep(vehicleUpgradeType);
        }

        return newTier;
    }

    /// <summary>The tier-up: one tier higher, every list kind back to its base step; armour and ownership stay.</summary>
    public void IncreaseTier()
    {
        tier++;
        massTier = 0;
        accelerationTier = 0;
        clutchTier = 0;
        handlingTier = 0;
        speedTier = 0;
        hardnessTier = 0;
    }

    private static ArgumentOutOfRangeException NoStoredStep(VehicleUpgradeType kind) =>
        new("vehicleUpgradeType", kind, $"The upgrade kind {kind} has no stored step.");
}
