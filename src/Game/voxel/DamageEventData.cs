namespace VoxelEngine;

/// <summary>
/// What a damaged cluster tells its listeners: itself and the damage it took. The vehicle's own
/// destruction reports one without a cluster.
/// </summary>
public sealed class DamageEventData<T>(DestructableVoxels? voxels, T damageData)
    where T : IDamageData
{
    public DestructableVoxels? Voxels { get; } = voxels;

    public T DamageData { get; } = damageData;
}
