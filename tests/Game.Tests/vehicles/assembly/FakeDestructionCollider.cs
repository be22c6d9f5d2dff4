/*
 * Holds the destruction tuning values as plain settable properties that start at 1, so a test can
 * choose them freely.
 */
using Engine.Core;
using Halvrick.Vehicles;

namespace Game.Tests.Vehicles.Assembly;

internal sealed class FakeDestructionCollider : Behaviour, IVehicleDestructionCollider
{
    public float DestructionMultiplier { get; set; } = 1f;

    public float PenetrationDeceleration { get; set; } = 1f;

    public float InitialPenetrationEnergyLoss { get; set; } = 1f;

    public float SpeedThreshold { get; set; } = 1f;
}
