namespace Halvrick.Vehicles;

/// <summary>How many upgrade steps the player has bought over all vehicles.</summary>
public interface IUpgradesBoughtSource
{
    int TotalUpgrades { get; }
}
