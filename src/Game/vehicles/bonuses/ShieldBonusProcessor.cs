using System.Numerics;
using Engine.Core;
using Engine.Di;

namespace Halvrick.Vehicles;

/// <summary>Puts the applied definition's shield around the vehicle; a shield that has not seen a launch goes back to the stock.</summary>
public sealed class ShieldBonusProcessor(IInstantiator diContainer) : BonusProcessorBase<ShieldDamageReceiver, ShieldBonusDef>
{
    protected override ShieldDamageReceiver? Attach(VehicleController vehicle, ShieldBonusDef def)
    {
        if (def.Template is null)
        {
            Log.Error($"The shield bonus \"{def.Id}\" has no shield template; nothing is attached");
            return null;
        }

        var copy = diContainer.Instantiate(def.Template, vehicle.Transform);
        copy.Transform.LocalPosition = Vector3.Zero;
        copy.Transform.LocalRotation = Quaternion.Identity;
        if (copy.GetComponent<ShieldDamageReceiver>() is not { } receiver)
        {
            Log.Error($"The shield template of \"{def.Id}\" carries no shield receiver on its root; nothing is attached");
            GameObject.Destroy(copy);
            return null;
        }

        // Each shield is as strong as the definition that made it, not as the last one authored.
        receiver.SetHealth(def.Health);
        return receiver;
    }

    protected override bool IsUnused(VehicleBonusData<ShieldDamageReceiver, ShieldBonusDef> entry) => entry.Bonus is { IsUsed: false };
}
