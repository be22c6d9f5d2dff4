using System.Globalization;
using Engine.Core;
using Halvrick.Commands;
using Halvrick.PlayerDataSystem;
using Halvrick.Remote;
using Halvrick.Vehicles;

namespace Halvrick.Core.Levels.Commands;

/// <summary>
/// Repairs the stored vehicle record at start-up, synchronously: a current vehicle, the free vehicles
/// owned, the remote default vehicle handed out, and a buy token when every vehicle the player paid for
/// or was given is fully upgraded.
/// </summary>
/// <remarks>
/// Free vehicles are marked owned in the record directly: they are no purchase and no reward, so nothing
/// is reported for them. The combat power is then recomputed by the service's one rule, so it is the
/// value the next start computes too.
/// </remarks>
public sealed class FixVehiclesDataCommand(
    VehicleDataProvider vehicles,
    VehiclesData catalogue,
    PlayerCarsData record,
    IRemoteGameConfigProvider remote) : ICommand
{
    public bool IsCompleted { get; private set; }

    public void Execute()
    {
        try
        {
            Repair();
        }
        finally
        {
            IsCompleted = true;
        }
    }

    private void Repair()
    {
        // An empty id takes the first entry; so does one the catalogue no longer has.
        vehicles.RepairCurrentVehicle();
        foreach (var config in catalogue.CarConfigs)
        {
            if (!config.IsNotAvailableByDefault && config.Price == 0)
            {
                record.GetCarUpgradeState(config.Id).owned = true;
            }
        }

        var game = remote.GetGameConfig();
        if (game.GarageMode == 0 && !string.IsNullOrEmpty(game.DefaultVehicle))
        {
            ApplyDefaultVehicle(game.DefaultVehicle);
        }

        vehicles.ValidateCombatPower();
        if (!vehicles.HasBuyTokens() && AllGivenVehiclesMaxed())
        {
            vehicles.AccureBuyToken();
        }
    }

    /// <summary>"&lt;vehicleId&gt;-&lt;tier&gt;"; a text that names no vehicle of the catalogue or no tier is left out.</summary>
    private void ApplyDefaultVehicle(string text)
    {
        var parts = text.Split('-');
        if (parts.Length < 2
            || !int.TryParse(parts[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out var tier)
            || !catalogue.TryGetConfig(parts[0], out var config))
        {
            Log.Warning($"FixVehiclesDataCommand: the remote default vehicle \"{text}\" names no vehicle and tier of the catalogue; it is ignored");
            return;
        }

        var state = record.GetCarUpgradeState(config.Id);
        state.owned = true;

        // A tier past the vehicle's last would be read as its last anyway; it is stored as that.
        state.tier = Math.Clamp(Math.Max(state.tier, tier), 0, config.Tiers.Length - 1);
        record.VehicleId = config.Id;
    }

    /// <summary>
    /// The fully upgraded owned vehicles are at least as many as the owned ones that were paid for or given.
    /// A vehicle at its highest tier with steps still to buy does not count: the token is for having
    /// nothing left to spend on.
    /// </summary>
    private bool AllGivenVehiclesMaxed()
    {
        var given = 0;
        var maxed = 0;
        foreach (var config in catalogue.CarConfigs)
        {
            if (!vehicles.IsVehicleOwned(config.Id))
            {
                continue;
            }

            if (config.Price > 0 || config.IsNotAvailableByDefault)
            {
                given++;
            }

            if (vehicles.IsVehicleMaxed(config.Id))
            {
                maxed++;
            }
        }

        return maxed >= given;
    }
}
