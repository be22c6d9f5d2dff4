/*
 * Ties one simulation body to the transform it follows and gathers the shapes of the colliders on
 * it. Attach and Detach change the shapes and the material at once but just flag the mass; the
 * world later calls UpdateMass, which may move the centre of mass. PlaceFromFrame carries the
 * transform into the simulation and WriteToFrame carries the result back, and both record the
 * transform's version in SyncedVersion, so that the world can tell an outside move from its own
 * write. ComLocal links the two positions, so whatever changes it has to shift shapes and body
 * together. Changes belong on the main thread.
 */
using System.Numerics;
using Engine.Core;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Engine.Physics;

/// <summary>
/// One body of the physics engine and the colliders on it. The engine keeps a body's position at its
/// centre of mass; the frame transform (the rigid body's object, or the collider's own object for a
/// static collider) keeps the object's origin, and the two differ by the rotated centre-of-mass offset.
/// </summary>
internal sealed class PhysicsBody
{
    /// <summary>
    /// A null owner makes the body static, held in place by its frame. ComLocal is still zero here,
    /// so the first placement puts the body exactly at the frame's origin.
    /// </summary>
    public PhysicsBody(PhysicsWorld physics, Transform frame, Rigidbody? owner)
    {
        Physics = physics;
        Frame = frame;
        Owner = owner;
        physics.AssertMainThread("Creating a physics body");
        Jitter = physics.JitterWorld.CreateRigidBody();
        Jitter.Tag = this;
        Jitter.Damping = (0f, 0f);
        Jitter.Friction = PhysicsMaterial.Default.SafeFriction;
        Jitter.Restitution = PhysicsMaterial.Default.SafeBounciness;
        if (owner is null)
        {
            Jitter.MotionType = MotionType.Static;
        }

        PlaceFromFrame();
    }

    public PhysicsWorld Physics { get; }

    public Transform Frame { get; }

    /// <summary>The rigid body this stands for; none for a static collider's own body.</summary>
    public Rigidbody? Owner { get; }

    public RigidBody Jitter { get; }

    public List<Collider> Colliders { get; } = [];

    /// <summary>Centre of mass in the frame's unscaled local space.</summary>
    public Vector3 ComLocal { get; private set; }

    /// <summary>
    /// True from the first mass change until UpdateMass runs, so a body waits in the world's queue
    /// once however many colliders change.
    /// </summary>
    public bool MassDirty { get; private set; }

    /// <summary>
    /// Frame.Version at the last moment body and frame agreed; a different value means that the
    /// transform has changed since.
    /// </summary>
    public int SyncedVersion { get; set; }

    public bool IsStatic => Owner is null;

    public bool IsRemoved { get; private set; }

    /// <summary>Place in the world's list of static bodies.</summary>
    public int ListIndex { get; set; } = -1;

    /// <summary>
    /// Undoes the centre-of-mass offset: with the body at (0, 5, 0), unrotated, and ComLocal (0, 1,
    /// 0), the origin is (0, 4, 0).
    /// </summary>
    public Vector3 OriginPosition => (Vector3)Jitter.Position - Vector3.Transform(ComLocal, (Quaternion)Jitter.Orientation);

    public Quaternion Orientation => Jitter.Orientation;

    /// <summary>
    /// Gives the collider's pose in the body's space, measured from the centre of mass; lengths
    /// stay in world units because the scale is handed over separately.
    /// </summary>
    public ShapePlacement PlacementOf(Collider collider)
    {
        var t = collider.Transform;
        if (t == Frame)
        {
            return new ShapePlacement(-ComLocal, Quaternion.Identity, t.LossyScale, IsStatic);
        }

        var inverse = Quaternion.Inverse(Frame.Rotation);
        var relative = Vector3.Transform(t.Position - Frame.Position, inverse);
        return new ShapePlacement(relative - ComLocal, Quaternion.Normalize(inverse * t.Rotation), t.LossyScale, IsStatic);
    }

    public void Attach(Collider collider)
    {
        Physics.AssertMainThread("Attaching {0} to a body", collider);
        var placement = PlacementOf(collider);
        // Stored from the frame's origin, not from the centre of mass, so a later mass update
        // doesn't make an unmoved collider look moved.
        collider.Placed = placement with { Offset = placement.Offset + ComLocal };
        collider.PlacedVersion = collider.Transform.Version;
        collider.Shapes.Clear();
        try
        {
            collider.CreateShapes(placement, collider.Shapes);
        }
        catch (Exception e)
        {
            Log.Exception(e, $"Building the collision shapes of {collider}");
            collider.Shapes.Clear();
        }

        AddShapes(collider.Shapes);
        Colliders.Add(collider);
        collider.Body = this;
        RefreshMaterial();
        MarkMassDirty();
    }

    public void Detach(Collider collider)
    {
        Physics.AssertMainThread("Detaching {0} from its body", collider);
        // Must come before the list is cleared, since the list names the shapes to take off the
        // body.
        RemoveShapes(collider.Shapes);
        collider.Shapes.Clear();
        Colliders.Remove(collider);
        collider.Body = null;
        RefreshMaterial();
        MarkMassDirty();
    }

    /// <summary>One batch: the engine recomputes its bookkeeping once for all removed and once for all added shapes.</summary>
    public void ReplaceShapes(List<RigidBodyShape> removed, List<RigidBodyShape> added)
    {
        Physics.AssertMainThread("Replacing a body's shapes");
        RemoveShapes(removed);
        AddShapes(added);
        MarkMassDirty();
    }

    public void MarkMassDirty()
    {
        if (!IsStatic && !MassDirty)
        {
            MassDirty = true;
            Physics.MarkMassDirty(this);
        }
    }

    /// <summary>Mass, inertia and centre of mass from the solid colliders; shapes and body move so the object's origin stays put.</summary>
    public void UpdateMass()
    {
        MassDirty = false;
        if (IsStatic || IsRemoved || Owner is null)
        {
            return;
        }

        var total = 0f;
        var moment = Vector3.Zero;
        var inertia = JSymmetricMatrix.Zero;
        foreach (var collider in Colliders)
        {
            if (collider.IsTrigger)
            {
                continue;
            }

            foreach (var shape in collider.Shapes)
            {
                if (shape is not ColliderShape { HasMass: true } cs)
                {
                    continue;
                }

                cs.GetMassProperties(out var shapeInertia, out var com, out var mass);
                // Written as a negation so that NaN is skipped along with zero and negative
                // masses.
                if (!(mass > 0f) || !float.IsFinite(mass))
                {
                    continue;
                }

                total += mass;
                moment += (Vector3)com * mass;
                inertia = JSymmetricMatrix.Add(in inertia, in shapeInertia);
            }
        }

        // The shapes report their centres relative to the present centre of mass, so this is a
        // displacement from it, not a point in the frame.
        var autoCom = total > 1e-9f ? moment / total : Vector3.Zero;
        // Also a displacement: with ComLocal (0, 1, 0) and a custom centre (0, 3, 0) it is (0, 2,
        // 0). Without solid mass, -ComLocal brings the centre back to the frame's origin.
        var target = Owner.HasCustomCenterOfMass ? Owner.CustomCenterOfMass - ComLocal : (total > 1e-9f ? autoCom : -ComLocal);
        var bodyMass = Owner.Mass;
        JSymmetricMatrix aboutTarget;
        if (total > 1e-9f)
        {
            // Parallel axis theorem: go from the present origin to the shapes' own centre, then
            // out to the target. With mass 2, centre (0, 3, 0) and target (0, 1, 0), an M11 of 20
            // becomes 20 - 18 + 8 = 10, and a body mass of 4 scales it to 20.
            var toCom = Shift(total, autoCom);
            var toTarget = Shift(total, autoCom - target);
            aboutTarget = JSymmetricMatrix.Subtract(in inertia, in toCom);
            aboutTarget = JSymmetricMatrix.Add(in aboutTarget, in toTarget);
            aboutTarget = JSymmetricMatrix.Multiply(in aboutTarget, bodyMass / total);
        }
        else
        {
            var identity = JSymmetricMatrix.Identity;
            aboutTarget = JSymmetricMatrix.Multiply(in identity, bodyMass);
        }

        if (target.LengthSquared() > 1e-14f)
        {
            ShiftOrigin(target);
        }

        // Thin boxes give a nearly singular tensor; a floor on the diagonal keeps the solver finite.
        var floor = 1e-6f * bodyMass;
        aboutTarget.M11 = MathF.Max(aboutTarget.M11, floor);
        aboutTarget.M22 = MathF.Max(aboutTarget.M22, floor);
        aboutTarget.M33 = MathF.Max(aboutTarget.M33, floor);
        try
        {
            Jitter.SetMassInertia(in aboutTarget, bodyMass, false);
        }
        catch (ArgumentException e)
        {
            Log.Warning($"The inertia of {Owner} is degenerate ({e.Message}); a uniform one is used instead.");
            var identity = JSymmetricMatrix.Identity;
            var uniform = JSymmetricMatrix.Multiply(in identity, bodyMass);
            Jitter.SetMassInertia(in uniform, bodyMass, false);
        }
    }

    /// <summary>The frame was moved from outside: carry the body there.</summary>
    public void PlaceFromFrame()
    {
        Physics.AssertMainThread("Placing a body");
        var rotation = Frame.Rotation;
        JVector position = Frame.Position + Vector3.Transform(ComLocal, rotation);
        JQuaternion orientation = rotation;
        // Equal values are not written, which spares the setters' refresh of the shapes.
        if (Jitter.Position != position)
        {
            Jitter.Position = position;
        }

        if (Jitter.Orientation != orientation)
        {
            Jitter.Orientation = orientation;
        }

        SyncedVersion = Frame.Version;
    }

    public void WriteToFrame()
    {
        var orientation = (Quaternion)Jitter.Orientation;
        Frame.SetPositionAndRotation((Vector3)Jitter.Position - Vector3.Transform(ComLocal, orientation), orientation);
        // Read after the write, so the version bump from our own write is not taken for an outside
        // move.
        SyncedVersion = Frame.Version;
    }

    public void Remove()
    {
        if (IsRemoved)
        {
            return;
        }

        Physics.AssertMainThread("Removing a physics body");
        IsRemoved = true;
        foreach (var collider in Colliders)
        {
            foreach (var shape in collider.Shapes)
            {
                Physics.ForgetShape(shape);
            }

            collider.Shapes.Clear();
            collider.Body = null;
        }

        Colliders.Clear();
        if (!Physics.JitterWorld.IsDisposed)
        {
            Physics.JitterWorld.Remove(Jitter);
        }
    }

    /// <summary>
    /// Inertia of a point mass at c about the origin, as the six distinct entries of a symmetric
    /// matrix. Mass 2 at (0, 3, 0) gives 18, 0, 18 on the diagonal.
    /// </summary>
    private static JSymmetricMatrix Shift(float mass, Vector3 c) => new(
        mass * ((c.Y * c.Y) + (c.Z * c.Z)),
        -mass * c.X * c.Y,
        -mass * c.X * c.Z,
        mass * ((c.X * c.X) + (c.Z * c.Z)),
        -mass * c.Y * c.Z,
        mass * ((c.X * c.X) + (c.Y * c.Y)));

    /// <summary>
    /// Moves the centre of mass by delta, given in body axes, without moving anything visible:
    /// shapes go back by delta while the body goes forward by the same vector turned into world
    /// space.
    /// </summary>
    private void ShiftOrigin(Vector3 delta)
    {
        foreach (var shape in Jitter.Shapes)
        {
            if (shape is ColliderShape cs)
            {
                cs.Translation = (Vector3)cs.Translation - delta;
            }
        }

        var orientation = (Quaternion)Jitter.Orientation;
        var worldShift = Vector3.Transform(delta, orientation);
        ComLocal += delta;
        JVector position = (Vector3)Jitter.Position + worldShift;
        if (Jitter.MotionType == MotionType.Dynamic && Jitter.IsActive)
        {
            // The setter refreshes every shape in the broad phase at once, which costs tens of milliseconds for a
            // big compound; an awake body has its shapes refreshed by the next step anyway.
            Jitter.Data.Position = position;
        }
        else
        {
            Jitter.Position = position;
        }

        if (Jitter.MotionType == MotionType.Dynamic)
        {
            // The new centre of mass of a spinning body moves with ω × r on top of the old one.
            Jitter.Velocity = (Vector3)Jitter.Velocity + Vector3.Cross(Jitter.AngularVelocity, worldShift);
        }
    }

    private void AddShapes(List<RigidBodyShape> shapes)
    {
        if (shapes.Count == 0)
        {
            return;
        }

        // Preserve leaves mass and inertia alone; the callers mark the mass dirty and UpdateMass
        // sets it in one go.
        Jitter.AddShapes(shapes, MassInertiaUpdateMode.Preserve);
        foreach (var shape in shapes)
        {
            Physics.RememberShape(shape);
        }
    }

    private void RemoveShapes(List<RigidBodyShape> shapes)
    {
        if (shapes.Count == 0)
        {
            return;
        }

        foreach (var shape in shapes)
        {
            Physics.ForgetShape(shape);
        }

        Jitter.RemoveShapes(shapes, MassInertiaUpdateMode.Preserve);
    }

    /// <summary>
    /// Falls back to the default material when the body has no solid collider, so it must run after
    /// the collider list has changed.
    /// </summary>
    private void RefreshMaterial()
    {
        var material = PhysicsMaterial.Default;
        foreach (var collider in Colliders)
        {
            if (!collider.IsTrigger)
            {
                material = collider.Material;
                break;
            }
        }

        Jitter.Friction = material.SafeFriction;
        Jitter.Restitution = material.SafeBounciness;
    }
}
