using System.Numerics;
using Engine.Core;
using Halvrick.Remote;
using Halvrick.Vehicles;

namespace Halvrick.Monster;

/// <summary>
/// What every attack kind shares: its place in the level's choice (priority, weight, group, multi), the
/// wind-up tag and custom event, the origin on the monster it starts from and the damage it deals.
/// </summary>
public abstract class BaseMonsterAttackSpawner : Behaviour, IComparable<BaseMonsterAttackSpawner>, IDamageProducer, IAttackSpawner
{
    private IDamageDataProvider? _damageDataProvider;

    public AttackOrigin? Origin { get; private set; }

    public int Priority { get; private set; } = 1;

    public float Weight { get; private set; } = 1f;

    public int Group { get; private set; }

    public bool IsMulti { get; private set; }

    public string AnimationTag { get; private set; } = "";

    public string CustomEvent { get; private set; } = "";

    public virtual IDamageDataProvider DamageDataProvider => _damageDataProvider!;

    public bool HasDamageProvider => _damageDataProvider is not null;

    /// <summary>Which remote power multiplier this kind takes; subclasses of a kind inherit it.</summary>
    public virtual AttackSpawnerKind Kind => AttackSpawnerKind.Other;

    public virtual int CompareTo(BaseMonsterAttackSpawner? other) => other is null ? 1 : Priority - other.Priority;

    public virtual DamageData ProduceDamage() => _damageDataProvider?.DamageData ?? default;

    public bool TryProduceDamage(out DamageData damage)
    {
        if (_damageDataProvider is null)
        {
            damage = default;
            return false;
        }

        damage = ProduceDamage();
        return true;
    }

    /// <summary>Where shots, rays and throws start: the assigned origin, else the spawner itself.</summary>
    public Vector3 GetOriginPosition() => Origin is { IsAlive: true } origin ? origin.SpawnerOrigin : Transform.Position;

    public void SetPriority(int priority) => Priority = priority;

    public void SetWeight(float weight) => Weight = weight;

    public void SetGroup(int group) => Group = group;

    public void SetIsMulti(bool isMulti) => IsMulti = isMulti;

    public void SetOrigin(AttackOrigin? origin) => Origin = origin;

    public void SetDamageProvider(IDamageDataProvider? provider) => _damageDataProvider = provider;

    public void SetAnimationTag(string? tag) => AnimationTag = tag ?? "";

    public void SetCustomEvent(string? customEvent) => CustomEvent = customEvent ?? "";
}
