namespace Halvrick.Remote;

/// <summary>The penetration tuning of a vehicle's destruction collider that the remote destruction settings overwrite.</summary>
public interface IPenetrationSettings
{
    float PenetrationDeceleration { get; set; }

    float InitialPenetrationEnergyLoss { get; set; }

    float SpeedThreshold { get; set; }
}
