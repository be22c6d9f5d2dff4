namespace Halvrick.Remote;

/// <summary>
/// An attack spawner as the remote multipliers see it. A spawner class states its kind once; classes
/// derived from it inherit the kind and so the multiplier.
/// </summary>
public interface IAttackSpawner
{
    AttackSpawnerKind Kind { get; }
}
