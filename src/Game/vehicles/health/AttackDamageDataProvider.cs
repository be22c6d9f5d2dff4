using Engine.Core;

namespace Halvrick.Vehicles;

/// <summary>
/// The damage of one attack kind: its authored hit damage times the remote power multiplier of its kind,
/// fixed when the level's attack set is built.
/// </summary>
public sealed class AttackDamageDataProvider : IDamageDataProvider
{
    public AttackDamageDataProvider(DamageConfig? config, float multiplier)
    {
        if (config is null)
        {
            // An attack without a configuration still runs; it just cannot hurt.
            Log.Warning("Unassigned damage config.");
            DamageData = new DamageData(0f);
            return;
        }

        DamageData = new DamageData(config.HitDamage * multiplier);
    }

    public DamageData DamageData { get; }
}
