namespace Halvrick.PlayerDataSystem;

/// <summary>The stored form of <see cref="PlayerCarsData"/>; the field names and their order are the keys and order of the stored text.</summary>
public sealed class CarUpgradeStateArrayData
{
    public string? VehicleId;

    /// <summary>One state per vehicle id asked for so far, in order of first request.</summary>
    public List<CarUpgradeState> CarUpgradeStates = [];

    /// <summary>Steps bought over all vehicles; never decreases.</summary>
    public int TotalUpgrades;

    public int CombatPower;

    /// <summary>0 or 1.</summary>
    public int VehicleBuyTokensCount;

    /// <summary>-1, 0 or 1: the sign of the player's edge over the level's monster.</summary>
    public int PowerState;
}
