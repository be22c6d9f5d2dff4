namespace Halvrick.Vehicles;

/// <summary>Something the monster's attacks and bombs can hit: the vehicle, a shield.</summary>
public interface IDamageReceiver
{
    void ReceiveDamage(DamageData damage);
}
