using Halvrick.Meta.Bonuses;
using Halvrick.Utils;

namespace Halvrick.Vehicles;

/// <summary>The player's stock of one bonus. Nothing here saves: the owners of a change save the whole stock.</summary>
public sealed class PlayerBonusData : IPlayerBonus
{
    private int _amount;

    public PlayerBonusData(BonusDef def) => Def = def ?? throw new ArgumentNullException(nameof(def));

    /// <summary>Raised after <see cref="Amount"/> changes.</summary>
    public event Action? AmountChanged;

    public BonusDef Def { get; }

    public string Id => Def.Id;

    /// <summary>Whether the bonus screens have presented this bonus in their pop-up (and so given the free take).</summary>
    public bool IsShown { get; set; }

    /// <summary>Never below 0: a negative value stores 0.</summary>
    public int Amount
    {
        get => _amount;
        set
        {
            var clamped = Math.Max(value, 0);
            if (clamped == _amount)
            {
                return;
            }

            _amount = clamped;
            AmountChanged.SafeInvoke();
        }
    }

    public void Restore(BonusSaveData? record)
    {
        if (record is null)
        {
            return;
        }

        IsShown = record.IsShown;
        Amount = record.Amount;
    }

    public BonusSaveData Save() => new() { Id = Id, IsShown = IsShown, Amount = Amount };
}

public sealed class BonusSaveData
{
    public string? Id;

    public bool IsShown;

    public int Amount;
}
