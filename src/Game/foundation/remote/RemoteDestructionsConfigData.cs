namespace Halvrick.Remote;

/// <summary>The destruction tuning carried by destruction_config; a member the text leaves out is null and changes nothing.</summary>
public sealed class RemoteDestructionsConfigData
{
    /// <summary>Spelled as the remote key spells it.</summary>
    public float? VechicleDeceleration { get; init; }

    public float? VehicleEnergyLoss { get; init; }

    public float? VehicleSpeedThresh { get; init; }

    public float? CollapseThreshCoef { get; init; }
}
