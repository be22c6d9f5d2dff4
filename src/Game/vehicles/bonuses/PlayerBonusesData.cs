using System.Diagnostics.CodeAnalysis;
using Engine.Di;
using Halvrick.Meta.Bonuses;
using Halvrick.PlayerDataSystem;

namespace Halvrick.Vehicles;

/// <summary>
/// The stored bonus stock: one entry per authored definition, in the definitions' order. Stock found by id
/// is what the stored records and the level progress use; by kind is what rewards, restrictions and give-back use.
/// </summary>
[InitPlayerData]
public sealed class PlayerBonusesData : PlayerDataBase<PlayerBonusesData.BonusesSaveData, PlayerBonusesData>, IPlayerBonuses
{
    private PlayerBonusData[] _bonuses = [];
    private LevelsPlayerData? _levels;

    public PlayerBonusData[] Bonuses => _bonuses;

    IReadOnlyList<IPlayerBonus> IPlayerBonuses.Bonuses => _bonuses;

    /// <summary>The booster-offer try counter; it reaches storage with the next save.</summary>
    public int OfferTries { get; set; }

    /// <summary>Given by the container once it has the definitions; builds the stock and restores it.</summary>
    [Inject]
    public void Construct(BonusDef[] definitions, LevelsPlayerData levels, BonusesStartingStock? startingStock = null)
    {
        ArgumentNullException.ThrowIfNull(definitions);
        _levels = levels ?? throw new ArgumentNullException(nameof(levels));
        Initialize(definitions);
        if (startingStock is not null && !HasStoredStock)
        {
            GrantStartingStock(startingStock);
        }
    }

    /// <summary>Whether the stock was ever saved; a new player's was not.</summary>
    public bool HasStoredStock => data.Bonuses is not null;

    /// <summary>A new player's first bonuses, saved at once so they are granted only once.</summary>
    public void GrantStartingStock(BonusesStartingStock stock)
    {
        ArgumentNullException.ThrowIfNull(stock);
        foreach (var (id, amount) in stock.Amounts)
        {
            if (TryFindBonusData(id, out var entry))
            {
                entry.Amount += amount;
            }
            else
            {
                Engine.Core.Log.Warning($"The starting bonus \"{id}\" names no bonus definition; it is not granted");
            }
        }

        SaveData();
    }

    public void Initialize(IEnumerable<BonusDef> definitions)
    {
        _bonuses = [.. definitions.Where(d => d is not null).Select(d => new PlayerBonusData(d))];
        RestoreData();
    }

    public void RestoreData()
    {
        if (!IsLoaded)
        {
            LoadData();
        }

        OfferTries = data.OfferTries;
        foreach (var record in data.Bonuses ?? [])
        {
            if (record?.Id is { } id && TryFindBonusData(id, out var entry))
            {
                entry.Restore(record);
            }
        }
    }

    public override void SaveData()
    {
        data.OfferTries = OfferTries;
        data.Bonuses = [.. _bonuses.Select(b => b.Save())];
        base.SaveData();
    }

    public void IncreaseOfferTriesCount() => OfferTries++;

    public void ResetOfferTriesCount() => OfferTries = 0;

    public int GetTotalBonusesCount() => _bonuses.Sum(b => b.Amount);

    public int GetBonusCount(BonusType type) => TryFindBonusData(type, out var entry) ? entry.Amount : 0;

    public bool HasBonus(BonusType type) => GetBonusCount(type) > 0;

    public bool IsBonusAvailable(PlayerBonusData bonus) =>
        bonus is not null && (_levels?.FinishedLevelsCount ?? 0) >= bonus.Def.OpenLevelIndex;

    bool IPlayerBonuses.IsBonusAvailable(IPlayerBonus bonus) => bonus is PlayerBonusData entry && IsBonusAvailable(entry);

    public bool TryFindBonusData(string id, [NotNullWhen(true)] out PlayerBonusData? bonus)
    {
        bonus = Array.Find(_bonuses, b => string.Equals(b.Id, id, StringComparison.Ordinal));
        return bonus is not null;
    }

    public bool TryFindBonusData(BonusType type, [NotNullWhen(true)] out PlayerBonusData? bonus)
    {
        bonus = Array.Find(_bonuses, b => b.Def.BonusType == type);
        return bonus is not null;
    }

    bool IPlayerBonuses.TryFindBonusData(BonusType kind, out IPlayerBonus bonus)
    {
        var found = TryFindBonusData(kind, out var entry);
        bonus = entry!;
        return found;
    }

    public sealed class BonusesSaveData
    {
        public BonusSaveData[]? Bonuses;

        public int OfferTries;
    }
}
