/*
 * Builds one Jitter2 capsule from a centre, radius, total height and axis, all kept in unscaled
 * local units. Each setter calls Invalidate, which asks the physics world for a rebuild when the
 * collider is registered with one. CreateShapes then applies the scale and turns the capsule onto
 * its axis, while TryGetLocalBounds leaves the scale out because the base class applies the
 * transform.
 */
using System.Numerics;
using Engine.Mathematics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Engine.Physics;

/// <summary>A capsule by its centre, radius, total height (caps included) and axis (0 = x, 1 = y, 2 = z).</summary>
public sealed class CapsuleCollider : Collider
{
    private Vector3 _center;
    private float _radius = 0.5f;
    private float _height = 2f;
    private int _direction = 1;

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

    public float Height
    {
        get => _height;
        set
        {
            _height = value;
            Invalidate();
        }
    }

    /// <summary>The axis the capsule runs along: 0 = x, 1 = y, 2 = z.</summary>
    public int Direction
    {
        get => _direction;
        set
        {
            if (value is < 0 or > 2)
            {
                Core.Log.Warning($"{this}: capsule direction {value} is not 0, 1 or 2; y is used.");
                value = 1;
            }

            _direction = value;
            Invalidate();
        }
    }

    internal override void CreateShapes(in ShapePlacement placement, List<RigidBodyShape> into)
    {
        var s = placement.AbsScale;
        // The cross-section stays round under uneven scale by taking the larger of the two side
        // scales.
        var (axisScale, sideScale) = _direction switch
        {
            0 => (s.X, MathF.Max(s.Y, s.Z)),
            2 => (s.Z, MathF.Max(s.X, s.Y)),
            _ => (s.Y, MathF.Max(s.X, s.Z)),
        };
        var radius = SafeLength(_radius * sideScale);
        // CapsuleShape takes the length between the caps, so both radii come off the height:
        // radius 0.5 and height 2 at scale 1 leave 1. A capsule shorter than its diameter gets 0,
        // raised to 0.0001 below, and is nearly a sphere.
        var length = MathF.Max(0f, (MathF.Abs(_height) * axisScale) - (2f * radius));

        // The engine's capsule runs along y; turn it onto the chosen axis.
        var turn = _direction switch
        {
            0 => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f),
            2 => Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f),
            _ => Quaternion.Identity,
        };
        // The product applies the right-hand turn first, in the capsule's own frame, and the
        // placement after it.
        var rotation = JMatrix.CreateFromQuaternion(placement.Rotation * turn);
        into.Add(new ColliderShape(this, new CapsuleShape(radius, MathF.Max(length, 1e-4f)), placement.Place(_center), rotation, hasMass: true));
    }

    protected override bool TryGetLocalBounds(out Bounds bounds)
    {
        var r = MathF.Abs(_radius);
        // The half height never drops below the radius, matching the caps.
        var half = MathF.Max(MathF.Abs(_height) * 0.5f, r);
        var extents = _direction switch
        {
            0 => new Vector3(half, r, r),
            2 => new Vector3(r, r, half),
            _ => new Vector3(r, half, r),
        };
        bounds = new Bounds(_center, extents);
        return true;
    }
}
