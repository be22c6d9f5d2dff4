/*
 * Passes the component's world position to the shared pool and sizes the copy it gets back, or
 * returns null when nothing could be taken.
 */
using System.Numerics;
using Engine.Core;

namespace Halvrick.Pooling;

/// <summary>Takes a pooled copy at its own place when an authored event calls <see cref="Spawn"/>.</summary>
public sealed class PoolableObjectSpawner : Component
{
    public Template? Template { get; set; }

    public bool AffectScale { get; set; }

    public PoolingSystem? Pool { get; set; }

    public PoolableBehaviour? Spawn()
    {
        if (Template is null)
        {
            return null;
        }

        if (Pool is null)
        {
            Log.Warning($"{this} has no pool; nothing was spawned.");
            return null;
        }

        var copy = Pool.Pool<PoolableBehaviour>(Template, Transform.Position, Quaternion.Identity);
        if (copy is not null)
        {
            // Set in both cases, since a reused copy still has the scale of its last use; the pool
            // has already activated it.
            copy.Transform.LocalScale = AffectScale ? Transform.LossyScale : Vector3.One;
        }

        return copy;
    }
}
