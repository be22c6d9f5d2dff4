namespace Halvrick.Vehicles;

/// <summary>The bonuses a new player starts with, by definition id.</summary>
public sealed class BonusesStartingStock(IReadOnlyList<(string Id, int Amount)> amounts)
{
    public IReadOnlyList<(string Id, int Amount)> Amounts { get; } = amounts ?? [];
}
