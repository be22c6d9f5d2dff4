using Engine.Core;
using Halvrick.Utils;

namespace Halvrick.PlayerDataSystem;

/// <summary>
/// The stored record of the player's vehicles. Writing a value does not save it: the owners save after
/// their changes, and only <see cref="GetCarUpgradeState"/> saves on its own, when it adds a state.
/// </summary>
[InitPlayerData]
public sealed class PlayerCarsData : PlayerDataBase<CarUpgradeStateArrayData, PlayerCarsData>
{
    /// <summary>Raised with the stored value on every write of <see cref="CombatPower"/>, also an unchanged one; each subscriber on its own.</summary>
    public event Action<int>? CombatPowerChanged;

    public string? VehicleId
    {
        get => data.VehicleId;
        set => data.VehicleId = value;
    }

    public int TotalUpgrades
    {
        get => data.TotalUpgrades;
        set => data.TotalUpgrades = value;
    }

    public int CombatPower
    {
        get => data.CombatPower;
        set
        {
            data.CombatPower = value;
            CombatPowerChanged.SafeInvoke(data.CombatPower);
        }
    }

    /// <summary>Stored clamped to 0..1: there is one buy token or none.</summary>
    public int VehicleBuyTokensCount
    {
        get => data.VehicleBuyTokensCount;
        set => data.VehicleBuyTokensCount = Math.Clamp(value, 0, 1);
    }

    public int PowerState
    {
        get => data.PowerState;
        set => data.PowerState = value;
    }

    /// <summary>Every stored vehicle state, in order of first request.</summary>
    public IReadOnlyList<CarUpgradeState> CarUpgradeStates => data.CarUpgradeStates;

    /// <summary>The live state of the vehicle; a vehicle never asked for gets a new state, and the record is saved.</summary>
    public CarUpgradeState GetCarUpgradeState(string? carID)
    {
        foreach (var state in data.CarUpgradeStates)
        {
            if (string.Equals(state.CarID, carID, StringComparison.Ordinal))
            {
                return state;
            }
        }

        var created = new CarUpgradeState(carID);
        data.CarUpgradeStates.Add(created);
        SaveData();
        return created;
    }

    public CarUpgradeState GetCurrentCarUpgradeState() => GetCarUpgradeState(VehicleId);

    public override void LoadData()
    {
        base.LoadData();

        // A hand-edited or damaged save may hold "CarUpgradeStates": null or empty entries; neither carries
        // a vehicle, so they are dropped rather than left to fail every later lookup.
        var states = data.CarUpgradeStates;
        if (states is null || states.Contains(null!))
        {
            Log.Warning("PlayerCarsData: the stored vehicle states held empty entries; they are left out");
            data.CarUpgradeStates = states is null ? [] : [.. states.Where(s => s is not null)];
        }

        if (data.VehicleBuyTokensCount is < 0 or > 1)
        {
            Log.Warning($"PlayerCarsData: the stored buy-token count {data.VehicleBuyTokensCount} is read as {Math.Clamp(data.VehicleBuyTokensCount, 0, 1)}");
            data.VehicleBuyTokensCount = Math.Clamp(data.VehicleBuyTokensCount, 0, 1);
        }
    }
}
