namespace Halvrick.Meta.Bonuses;

/// <summary>
/// The player's stored bonus stock as the meta-game reads and grants it: one entry per bonus definition,
/// in stock order. The stored bonus record answers it; where none is bound the meta-game sees no bonuses.
/// </summary>
public interface IPlayerBonuses
{
    IReadOnlyList<IPlayerBonus> Bonuses { get; }

    /// <summary>The first entry of that kind.</summary>
    bool TryFindBonusData(BonusType kind, out IPlayerBonus bonus);

    /// <summary>Has the player finished enough levels to open the bonus?</summary>
    bool IsBonusAvailable(IPlayerBonus bonus);

    void SaveData();
}

/// <summary>One bonus of the stock: the definition's name and the owned amount, which never goes below 0.</summary>
public interface IPlayerBonus
{
    string Id { get; }

    int Amount { get; set; }
}

/// <summary>Applies one owned bonus to the race vehicle of the current level and spends it; nothing when there is no race vehicle.</summary>
public interface IBonusSpender
{
    void Spend(IPlayerBonus bonus);
}
