namespace Halvrick.Remote;

/// <summary>The destruction tuning carried by destruction_config; members the text leaves out are 0.</summary>
public sealed class RemoteDestructionsConfigData
{
    /// <summary>Spelled as the remote key spells it.</summary>
    public float VechicleDeceleration { get; init; }

    public float VehicleEnergyLoss { get; init; }

    public float VehicleSpeedThresh { get; init; }

    public float CollapseThreshCoef { get; init; }
}
