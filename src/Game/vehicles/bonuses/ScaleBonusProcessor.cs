using Engine.Core;
using Engine.Di;

namespace Halvrick.Vehicles;

/// <summary>Grows the vehicle for the race; the growth never goes back to the stock.</summary>
public sealed class ScaleBonusProcessor(IInstantiator? instantiator = null) : BonusProcessorBase<ScaleEffector, ScaleBonusDef>
{
    protected override ScaleEffector? Attach(VehicleController vehicle, ScaleBonusDef def)
    {
        var effector = instantiator?.AddComponent<ScaleEffector>(vehicle.GameObject) ?? vehicle.GameObject.AddComponent<ScaleEffector>();
        effector.TargetScale = def.Scale;
        return effector;
    }

    protected override bool IsUnused(VehicleBonusData<ScaleEffector, ScaleBonusDef> entry) => false;
}

/// <summary>Spins the vehicle until its next contact; it never counts as applied for the screens and never goes back.</summary>
public sealed class SpinBonusProcessor : BonusProcessorBase<SpinEffector, SpinBonusDef>
{
    public override bool IsApplied(VehicleController vehicle) => false;

    protected override SpinEffector? Attach(VehicleController vehicle, SpinBonusDef def)
    {
        var effector = vehicle.GameObject.AddComponent<SpinEffector>();
        effector.SpinForce = def.SpinForce;
        effector.Rigidbody = vehicle.Rigidbody;
        return effector;
    }

    protected override bool IsUnused(VehicleBonusData<SpinEffector, SpinBonusDef> entry) => false;
}
