using System.Numerics;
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
    public int Key { get; set; }

    /// <summary>Mass (at unit density), centre and inertia about the body's origin; exact and cheap for boxes and spheres.</summary>
    public void GetMassProperties(out JSymmetricMatrix inertia, out JVector com, out float mass)
    {
        Vector3 local;
        switch (OriginalShape)
        {
            case BoxShape box:
                var s = (Vector3)box.Size;
                mass = s.X * s.Y * s.Z;
                local = new Vector3((s.Y * s.Y) + (s.Z * s.Z), (s.X * s.X) + (s.Z * s.Z), (s.X * s.X) + (s.Y * s.Y)) * (mass / 12f);
                break;
            case SphereShape sphere:
                var r = sphere.Radius;
                mass = 4f / 3f * MathF.PI * r * r * r;
                local = new Vector3(0.4f * mass * r * r);
                break;
            default:
                CalculateMassInertia(out inertia, out com, out mass);
                return;
        }

        // R·diag·Rᵀ turns the shape's own inertia into the body frame, the parallel-axis term carries it to the origin.
        var m = Transformation;
        var t = (Vector3)Translation;
        var i11 = (m.M11 * m.M11 * local.X) + (m.M12 * m.M12 * local.Y) + (m.M13 * m.M13 * local.Z);
        var i22 = (m.M21 * m.M21 * local.X) + (m.M22 * m.M22 * local.Y) + (m.M23 * m.M23 * local.Z);
        var i33 = (m.M31 * m.M31 * local.X) + (m.M32 * m.M32 * local.Y) + (m.M33 * m.M33 * local.Z);
        var i12 = (m.M11 * m.M21 * local.X) + (m.M12 * m.M22 * local.Y) + (m.M13 * m.M23 * local.Z);
        var i13 = (m.M11 * m.M31 * local.X) + (m.M12 * m.M32 * local.Y) + (m.M13 * m.M33 * local.Z);
        var i23 = (m.M21 * m.M31 * local.X) + (m.M22 * m.M32 * local.Y) + (m.M23 * m.M33 * local.Z);
        inertia = new JSymmetricMatrix(
            i11 + (mass * ((t.Y * t.Y) + (t.Z * t.Z))),
            i12 - (mass * t.X * t.Y),
            i13 - (mass * t.X * t.Z),
            i22 + (mass * ((t.X * t.X) + (t.Z * t.Z))),
            i23 - (mass * t.Y * t.Z),
            i33 + (mass * ((t.X * t.X) + (t.Y * t.Y))));
        com = t;
    }
}
