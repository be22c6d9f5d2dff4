using Engine.Core;

namespace Halvrick.Pooling;

/// <summary>The base of most pooled objects. Subclasses reset their state in their enable and disable callbacks.</summary>
public class PoolableBehaviour : Behaviour, IPoolable
{
    private int _poolId;

    /// <summary>The pool this object returns to; the pool sets it on the copies it makes and takes back.</summary>
    public PoolingSystem? Pool { get; set; }

    public virtual int PoolId
    {
        get => _poolId;
        set => _poolId = value;
    }

    public virtual void Destroy()
    {
        if (IsAlive)
        {
            GameObject.Destroy(GameObject);
        }
    }

    public virtual void PushToPool()
    {
        if (Pool is null)
        {
            // Placed by hand rather than taken from a pool: there is no stack to return to, so just switch it off.
            Log.Warning($"{this} has no pool to return to; it is only deactivated.");
            if (IsAlive)
            {
                GameObject.SetActive(false);
            }

            return;
        }

        Pool.Push(this);
    }
}
