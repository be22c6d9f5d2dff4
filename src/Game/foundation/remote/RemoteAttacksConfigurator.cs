using System.Diagnostics.CodeAnalysis;

namespace Halvrick.Remote;

/// <summary>
/// The remote damage multipliers of the monster's attacks. One lives in each level's container, so each
/// level reads attack_power anew and a remote change reaches the next level.
/// </summary>
public sealed class RemoteAttacksConfigurator(IRemoteGameConfigProvider remote)
{
    private readonly RemoteRecordCache<RemoteAttacksConfigData> _remoteData =
        new(remote, RemoteConfigKeys.AttackPower, static c => c.AttackPower);

    /// <summary>Every multiplier 1. A new record per read, so no user can change it for the others.</summary>
    public static RemoteAttacksConfigData DefaultConfig => new();

    public bool TryPullRemoteData([NotNullWhen(true)] out RemoteAttacksConfigData? record)
    {
        record = _remoteData.Get();
        return record is not null;
    }

    public RemoteAttacksConfigData GetDamageConfig() => _remoteData.Get() ?? DefaultConfig;

    public float GetDamageMul(IAttackSpawner? spawner)
    {
        var config = GetDamageConfig();
        return spawner?.Kind switch
        {
            AttackSpawnerKind.DeathRay => config.DeathRayPowerMul,
            AttackSpawnerKind.Barrage => config.BarragePowerMul,
            AttackSpawnerKind.FireBalls => config.FireballPowerMul,
            AttackSpawnerKind.Minefield => config.BombPowerMul,
            AttackSpawnerKind.Spike => config.SpikePowerMul,
            _ => 1f,
        };
    }
}
