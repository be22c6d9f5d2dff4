namespace Halvrick.Monster;

/// <summary>The fixed table from attack kind to spawner class. Lookups are by exact class.</summary>
public static class AttackTypeUtility
{
    // Table order matters: a class is looked up as the first kind whose class it is.
    private static readonly (MonsterAttackType Type, Type Spawner)[] Table =
    [
        (MonsterAttackType.DeathRay, typeof(DeathRay)),
        (MonsterAttackType.Fireball, typeof(FireBallsSpawner)),
        (MonsterAttackType.Barrage, typeof(BarrageSpawner)),
        (MonsterAttackType.Clap, typeof(ClapAttack)),
        (MonsterAttackType.Minefield, typeof(MinefieldSpawner)),
        (MonsterAttackType.Spike, typeof(SpikeSpawner)),
    ];

    public static bool IsAttackMatch(MonsterAttackType type, object? component)
    {
        if (type == MonsterAttackType.Any)
        {
            return true;
        }

        foreach (var (kind, spawner) in Table)
        {
            if (kind == type)
            {
                return component is not null && component.GetType() == spawner;
            }
        }

        return false;
    }

    public static Type SpawnerTypeFromMonsterAttack(MonsterAttackType type)
    {
        foreach (var (kind, spawner) in Table)
        {
            if (kind == type)
            {
                return spawner;
            }
        }

        throw new KeyNotFoundException($"No spawner class for the attack kind {type}.");
    }

    /// <summary>The kind of a spawner class; a class outside the table counts as a death ray.</summary>
    public static MonsterAttackType MonsterAttackFromSpawnType(Type spawnerType)
    {
        foreach (var (kind, spawner) in Table)
        {
            if (spawner == spawnerType)
            {
                return kind;
            }
        }

        return MonsterAttackType.DeathRay;
    }
}
