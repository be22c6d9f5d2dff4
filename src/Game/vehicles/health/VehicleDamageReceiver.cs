using Engine.Core;
using Engine.Di;

namespace Halvrick.Vehicles;

/// <summary>The component of the vehicle's template that the monster's attacks and bombs hit.</summary>
public sealed class VehicleDamageReceiver : Behaviour, IDamageReceiver
{
    private BaseHealthContainer? _healthContainer;
    private IDamageLogic? _damageLogic;

    /// <summary>The vehicle's container hands in its shared health and logic when the template is copied.</summary>
    [Inject]
    internal void Construct(BaseHealthContainer healthContainer, IDamageLogic damageLogic)
    {
        _healthContainer = healthContainer;
        _damageLogic = damageLogic;
    }

    public void ReceiveDamage(DamageData damage)
    {
        if (_healthContainer is null || _damageLogic is null)
        {
            Log.Error($"{this}: a hit of {damage.HitDamage} was lost: the receiver was placed outside a vehicle's container");
            return;
        }

        _damageLogic.ApplyDamage(ref _healthContainer.HealthData, damage);
    }
}
