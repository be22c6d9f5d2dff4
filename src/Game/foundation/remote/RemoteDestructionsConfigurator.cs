using System.Diagnostics.CodeAnalysis;

namespace Halvrick.Remote;

/// <summary>
/// Applies the remote destruction tuning to every vehicle and monster as they are made. Without a
/// readable remote record nothing is changed, so the authored values stand.
/// </summary>
public sealed class RemoteDestructionsConfigurator(IRemoteGameConfigProvider remote)
{
    private readonly RemoteRecordCache<RemoteDestructionsConfigData> _remoteData =
        new(remote, RemoteConfigKeys.DestructionConfig, static c => c.DestructionConfig);

    public bool TryPullRemoteData([NotNullWhen(true)] out RemoteDestructionsConfigData? record)
    {
        record = _remoteData.Get();
        return record is not null;
    }

    /// <summary>Called for every vehicle the vehicle factory spawns, with that vehicle's destruction collider.</summary>
    public void ConfigureVehicle(IPenetrationSettings? destructionCollider)
    {
        if (!TryPullRemoteData(out var record) || destructionCollider is null)
        {
            return;
        }

        // Only what the text names is applied: a text tuning the monster alone must not zero the vehicle.
        if (record.VechicleDeceleration is { } deceleration)
        {
            destructionCollider.PenetrationDeceleration = deceleration;
        }

        if (record.VehicleEnergyLoss is { } energyLoss)
        {
            destructionCollider.InitialPenetrationEnergyLoss = energyLoss;
        }

        if (record.VehicleSpeedThresh is { } speedThreshold)
        {
            destructionCollider.SpeedThreshold = speedThreshold;
        }
    }

    /// <summary>
    /// Called once for every monster right after it is made, with its destructible parts: the factor
    /// applies to the threshold each part was built with, so calling it twice would apply it twice.
    /// </summary>
    public void ConfigureMonster(IEnumerable<ICollapseThreshold> parts)
    {
        ArgumentNullException.ThrowIfNull(parts);
        // Without a factor in the text the authored thresholds stand (a missing factor read as 0 would
        // make every part collapse at its first hit).
        if (!TryPullRemoteData(out var record) || record.CollapseThreshCoef is not { } factor)
        {
            return;
        }

        foreach (var part in parts)
        {
            part.CollapsePercentsThresh *= factor;
        }
    }
}
