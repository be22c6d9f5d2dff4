namespace Halvrick.Vehicles;

/// <summary>Which upgrade kinds have step lists, and how a kind is named in data.</summary>
public static class VehicleUpgradeKinds
{
    /// <summary>The kinds with a step list, in their number order.</summary>
    public static IReadOnlyList<VehicleUpgradeType> WithStepList { get; } =
    [
        VehicleUpgradeType.Mass,
        VehicleUpgradeType.Acceleration,
        VehicleUpgradeType.Clutch,
        VehicleUpgradeType.Handling,
        VehicleUpgradeType.Speed,
        VehicleUpgradeType.Hardness,
    ];

    public static bool HasStepList(VehicleUpgradeType kind) => kind is >= VehicleUpgradeType.Mass and <= VehicleUpgradeType.Hardness;

    /// <summary>
    /// A kind by its exact member name. The general enum parser would also take numbers ("7"), padded
    /// text and comma lists that it ORs together ("Mass,Acceleration" is 15), none of which data means.
    /// </summary>
    public static bool TryParseName(string? text, out VehicleUpgradeType kind)
    {
        foreach (var candidate in Enum.GetValues<VehicleUpgradeType>())
        {
            if (string.Equals(candidate.ToString(), text, StringComparison.Ordinal))
            {
                kind = candidate;
                return true;
            }
        }

        kind = VehicleUpgradeType.Undefined;
        return false;
    }
}
