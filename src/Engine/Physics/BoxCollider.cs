/*
 * Turns a centre and size into one Jitter2 box, keeping both unscaled and asking for a rebuild
 * through Invalidate whenever either is set.
 */
using System.Numerics;
using Engine.Mathematics;
using Jitter2.Collision.Shapes;

namespace Engine.Physics;

/// <summary>A box by its centre and size in the object's local space.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 _center;
    private Vector3 _size = Vector3.One;

    public Vector3 Center
    {
        get => _center;
        set
        {
            _center = value;
            Invalidate();
        }
    }

    public Vector3 Size
    {
        get => _size;
        set
        {
            _size = value;
            Invalidate();
        }
    }

    /// <summary>
    /// Scale enters here: size (2, 0, -1) at scale 1 becomes (2, 0.0001, 1), because SafeSize takes
    /// absolute values and applies a floor.
    /// </summary>
    internal override void CreateShapes(in ShapePlacement placement, List<RigidBodyShape> into) =>
        into.Add(new ColliderShape(this, new BoxShape(SafeSize(_size * placement.AbsScale)), placement.Place(_center), placement.RotationMatrix, hasMass: true));

    protected override bool TryGetLocalBounds(out Bounds bounds)
    {
        bounds = new Bounds(_center, Vector3.Abs(_size) * 0.5f);
        return true;
    }
}
