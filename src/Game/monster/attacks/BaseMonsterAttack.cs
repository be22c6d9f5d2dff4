using Halvrick.Pooling;
using Halvrick.Vehicles;

namespace Halvrick.Monster;

/// <summary>A pooled object an attack spawns (shell, mine, fire ball, spike), carrying the hit of the spawner that launched it.</summary>
public class BaseMonsterAttack : PoolableBehaviour
{
    public DamageData HitDamage { get; set; }
}
