using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Engine.Physics;

/// <summary>
/// A primitive placed in its body's frame. The body's origin is its centre of mass, so the placement
/// is shifted whenever the centre of mass moves.
/// </summary>
internal sealed class ColliderShape : TransformedShape, IColliderShape
{
    public ColliderShape(Collider collider, RigidBodyShape shape, JVector translation, JMatrix rotation, bool hasMass)
        : base(shape, translation, rotation)
    {
        Collider = collider;
        HasMass = hasMass;
    }

    public Collider Collider { get; }

    /// <summary>False for shapes without volume (triangles), which take no part in the mass.</summary>
    public bool HasMass { get; }

    /// <summary>A key the owning collider uses to find this shape again (a compound's box key).</summary>
    public int Key { get; init; }
}
