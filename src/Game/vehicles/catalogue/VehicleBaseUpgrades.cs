using Newtonsoft.Json;

namespace Halvrick.Vehicles;

/// <summary>
/// The ordered step table of one upgrade kind within one tier. Step 0 is the base step a vehicle has
/// before any purchase in the tier, so a list of n steps offers n − 1 purchases.
/// </summary>
/// <remarks>In data a list is written as its kind's name and its steps: <c>{"Type":"Mass","Steps":[…]}</c>.</remarks>
[JsonConverter(typeof(VehicleUpgradesJsonConverter))]
public abstract class VehicleBaseUpgrades
{
    public abstract VehicleUpgradeType UpgradeType { get; }

    public abstract VehicleBaseUpgrade[] InnerSteps { get; }

    public int Count => InnerSteps.Length;

    /// <summary>The list of a kind with a step list, holding these steps.</summary>
    /// <exception cref="ArgumentOutOfRangeException">The kind has no step list.</exception>
    public static VehicleBaseUpgrades Create(VehicleUpgradeType kind, VehicleBaseUpgrade[] steps) => kind switch
    {
        VehicleUpgradeType.Mass => new VehicleMassUpgrades(steps),
        VehicleUpgradeType.Acceleration => new VehicleAccelerationUpgrades(steps),
        VehicleUpgradeType.Clutch => new VehicleClutchUpgrades(steps),
        VehicleUpgradeType.Handling => new VehicleHandlingUpgrades(steps),
        VehicleUpgradeType.Speed => new VehicleSpeedUpgrades(steps),
        VehicleUpgradeType.Hardness => new VehicleHardnessUpgrades(steps),
        _ => throw new ArgumentOutOfRangeException(nameof(kind), kind, "Only Mass, Acceleration, Clutch, Handling, Speed and Hardness have step lists."),
    };

    /// <summary>The step at <paramref name="index"/>, or null at or beyond the end.</summary>
    /// <exception cref="ArgumentOutOfRangeException">A negative index.</exception>
    public T? GetStep<T>(int index)
        where T : VehicleBaseUpgrade
    {
        ArgumentOutOfRangeException.ThrowIfNegative(index);
        var steps = InnerSteps;
        return index < steps.Length ? steps[index] as T : null;
    }
}
