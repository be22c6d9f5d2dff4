using Jitter2.Collision;

namespace Engine.Physics;

/// <summary>Keeps triggers out of the solver and applies the layer collision matrix and the pairs set to pass through before shapes are tested.</summary>
internal sealed class LayerCollisionFilter(PhysicsWorld physics) : IBroadPhaseFilter
{
    public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        if (proxyA is not IColliderShape a || proxyB is not IColliderShape b)
        {
            return true;
        }

        var ca = a.Collider;
        var cb = b.Collider;
        return !ca.IsTrigger && !cb.IsTrigger && physics.CollidersCollide(ca, cb);
    }
}
