using Engine.Core;
using Halvrick.Remote;

namespace Halvrick.Vehicles;

/// <summary>
/// Lets the remote <c>vehicles_config</c> re-price vehicles and replace their step tables without a new
/// build. The live catalogue entries are changed once, at the vehicle service's start; nothing of it is
/// stored.
/// </summary>
/// <remarks>
/// The text is read whole before anything changes, so an unreadable text leaves the authored catalogue
/// as it is. Within a readable text, an entry that would make the catalogue unusable or give vehicles
/// away is refused on its own, with a line in the log, and the rest still applies: an entry without
/// "Price" keeps the authored price (a missing number is not a price of 0); a negative price is refused;
/// a list must name, exactly, one of the kinds that have step lists and carry at least its base step.
/// </remarks>
public sealed class RemoteVehiclesConfigurator(IRemoteGameConfigProvider remote)
{
    private RemoteVehiclesData? _remoteData;

    /// <summary>Adjusts the catalogue from the remote record; without a readable record the catalogue stays as authored.</summary>
    public void AdjustConfig(VehiclesData vehiclesData)
    {
        ArgumentNullException.ThrowIfNull(vehiclesData);
        if (!TryPullRemoteData(out var record))
        {
            return;
        }

        foreach (var car in record.CarConfigs ?? [])
        {
            if (car is null)
            {
                Log.Warning($"{RemoteConfigKeys.VehiclesConfig}: an empty vehicle entry is skipped");
                continue;
            }

            Adjust(vehiclesData, car);
        }
    }

    private static void Adjust(VehiclesData vehiclesData, RemoteVehiclesData.CarConfig car)
    {
        if (!vehiclesData.TryGetConfig(car.Name, out var config))
        {
            Log.Warning($"{RemoteConfigKeys.VehiclesConfig}: there is no vehicle \"{car.Name}\" to adjust; the entry is skipped");
            return;
        }

        if (car.Price is { } price)
        {
            if (price < 0)
            {
                Log.Error($"{RemoteConfigKeys.VehiclesConfig}: the price {price} of \"{config.Id}\" is refused; it keeps {config.Price}");
            }
            else
            {
                config.Price = price;
            }
        }

        if (car.Tiers is not { } tiers)
        {
            return;
        }

        var n = Math.Min(config.Tiers.Length, tiers.Length);
        for (var i = 0; i < n; i++)
        {
            if (tiers[i]?.Upgrades is not { } upgrades)
            {
                Log.Warning($"{RemoteConfigKeys.VehiclesConfig}: tier {i} of \"{config.Id}\" names no upgrade lists; it keeps the authored ones");
                continue;
            }

            config.Tiers[i].UpgradesList = BuildLists(config.Id, i, upgrades);
        }
    }

    private static VehicleBaseUpgrades[] BuildLists(string id, int tier, RemoteVehiclesData.Upgrades?[] upgrades)
    {
        var lists = new List<VehicleBaseUpgrades>(upgrades.Length);
        foreach (var entry in upgrades)
        {
            if (entry is null)
            {
                Log.Error($"{RemoteConfigKeys.VehiclesConfig}: an empty upgrade list in tier {tier} of \"{id}\" is left out");
                continue;
            }

            if (!VehicleUpgradeKinds.TryParseName(entry.Type, out var kind))
            {
                Log.Error("Cannot parse UpgradeType " + entry.Type);
                continue;
            }

            if (!VehicleUpgradeKinds.HasStepList(kind))
            {
                Log.Error($"{RemoteConfigKeys.VehiclesConfig}: {kind} in tier {tier} of \"{id}\" has no step list; the entry is left out");
                continue;
            }

            if (lists.Exists(l => l.UpgradeType == kind))
            {
                Log.Warning($"{RemoteConfigKeys.VehiclesConfig}: a second {kind} list in tier {tier} of \"{id}\" is left out; the first one holds");
                continue;
            }

            if (BuildSteps(entry.Steps) is not { } steps)
            {
                Log.Error($"{RemoteConfigKeys.VehiclesConfig}: the {kind} list in tier {tier} of \"{id}\" needs its base step and no empty steps or negative prices; the entry is left out");
                continue;
            }

            lists.Add(VehicleBaseUpgrades.Create(kind, steps));
        }

        return [.. lists];
    }

    private static VehicleBaseUpgrade[]? BuildSteps(RemoteVehiclesData.Step?[]? remoteSteps)
    {
        if (remoteSteps is not { Length: > 0 })
        {
            return null;
        }

        var steps = new VehicleBaseUpgrade[remoteSteps.Length];
        for (var i = 0; i < steps.Length; i++)
        {
            if (remoteSteps[i] is not { Price: >= 0 } step)
            {
                return null;
            }

            steps[i] = new VehicleBaseUpgrade(step.Price, step.Value);
        }

        return steps;
    }

    private bool TryPullRemoteData(out RemoteVehiclesData record)
    {
        if (_remoteData is null)
        {
            try
            {
                if (PlainJsonReader.TryRead<RemoteVehiclesData>(remote.GetGameConfig().VehiclesConfig, out var parsed))
                {
                    _remoteData = parsed;
                }
            }
            catch (Exception e) when (PlainJsonReader.IsReadError(e))
            {
                Log.Exception(e, $"The remote setting {RemoteConfigKeys.VehiclesConfig} could not be read, so the authored vehicles apply");
            }
        }

        record = _remoteData!;
        return _remoteData is not null;
    }
}
