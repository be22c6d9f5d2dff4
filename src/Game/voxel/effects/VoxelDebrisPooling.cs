using System.Numerics;
using Engine.Core;
using Engine.Jobs;
using Engine.Rendering;
using Halvrick.Pooling;

namespace VoxelEngine.Effects;

/// <summary>Taking debris effects from the global pool so that they know their way back.</summary>
public static class VoxelDebrisPooling
{
    /// <summary>A debris effect of <paramref name="template"/>, active and ready to return to <paramref name="pool"/> by itself.</summary>
    public static PoolableVoxelParticlesSystem? TakeVoxelDebris(this PoolingSystem pool, Template? template)
    {
        ArgumentNullException.ThrowIfNull(pool);
        var effect = pool.Pool<PoolableVoxelParticlesSystem>(template);
        if (effect is not null)
        {
            effect.Pool = pool;
        }

        return effect;
    }

    /// <summary>
    /// Takes a fresh effect and throws the debris of <paramref name="voxels"/> with the damaged cluster's
    /// <paramref name="material"/> and grid-to-world <paramref name="localToWorld"/>. The list stays the caller's.
    /// </summary>
    public static PoolableVoxelParticlesSystem? PlayVoxelDebris(
        this PoolingSystem pool,
        Template? template,
        NativeList<VoxelData> voxels,
        Material? material,
        Matrix4x4 localToWorld)
    {
        var effect = pool.TakeVoxelDebris(template);
        if (effect is null)
        {
            return null;
        }

        effect.OverrideMaterial(material);
        effect.Play(voxels, localToWorld);
        return effect;
    }
}
