using Halvrick.Utils;

namespace Halvrick.Vehicles;

/// <summary>The state of the vehicle's effects that the race phases switch: the exhaust, and whether the race's one collision effect may still play.</summary>
public sealed class CarVfxModel
{
    public RxValue<bool> Exhaust { get; } = new(false);

    public RxValue<bool> AllowedCollisionFx { get; } = new(true);
}
