/*
 * Describes a sphere in the collider's local space and turns it into one physics shape and a local
 * bounding box. Both setters call Invalidate after storing, so a change has to go through the
 * properties.
 */
using System.Numerics;
using Engine.Mathematics;
using Jitter2.Collision.Shapes;

namespace Engine.Physics;

/// <summary>A sphere by its centre and radius; a non-uniform scale takes its largest axis.</summary>
public sealed class SphereCollider : Collider
{
    private Vector3 _center;
    private float _radius = 0.5f;

    public Vector3 Center
    {
        get => _center;
        set
        {
            _center = value;
            Invalidate();
        }
    }

    public float Radius
    {
        get => _radius;
        set
        {
            _radius = value;
            Invalidate();
        }
    }

    /// <summary>
    /// Scale moves the centre per axis, but the radius takes only the largest absolute one: radius
    /// 0.5 under scale (1, -3, 2) passes 1.5 to SafeLength.
    /// </summary>
    internal override void CreateShapes(in ShapePlacement placement, List<RigidBodyShape> into) =>
        into.Add(new ColliderShape(this, new SphereShape(SafeLength(_radius * placement.MaxScale)), placement.Place(_center), placement.RotationMatrix, hasMass: true));

    protected override bool TryGetLocalBounds(out Bounds bounds)
    {
        // The absolute value keeps the box from turning inside out when the radius is negative.
        bounds = new Bounds(_center, new Vector3(MathF.Abs(_radius)));
        return true;
    }
}
