using System.Numerics;
using Engine.Core;
using VoxelEngine;

namespace Halvrick.Monster;

/// <summary>
/// The handle of a loaded monster. Its parts are every destructible cluster of its hierarchy in hierarchy
/// order, which is also the order of the saved damage records.
/// </summary>
public sealed class MonsterFacade(Transform transform, IEnumerable<DestructableVoxels> parts, MonsterHealth monsterHealth, IMonsterDestructor destructor)
{
    private readonly DestructableVoxels[] _parts = [.. parts];

    public Transform Transform => transform;

    public GameObject RootObject => transform.GameObject;

    public IReadOnlyList<DestructableVoxels> Parts => _parts;

    public MonsterHealth MonsterHealth => monsterHealth;

    /// <summary>Brings the monster down when its level is won.</summary>
    public IMonsterDestructor Destructor => destructor;

    /// <summary>Puts the monster under <paramref name="parent"/>, at its origin and in its orientation.</summary>
    public void SetParent(Transform parent)
    {
        ArgumentNullException.ThrowIfNull(parent);
        transform.SetParent(parent, worldPositionStays: false);
        transform.SetLocalPositionAndRotation(Vector3.Zero, Quaternion.Identity);
    }
}
