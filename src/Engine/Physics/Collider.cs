using System.Numerics;
using Engine.Core;
using Engine.Mathematics;
using Jitter2.Collision.Shapes;

namespace Engine.Physics;

/// <summary>
/// A collision volume on a game object. With a rigid body on the object or a parent it becomes part of
/// that body; without one it is a static body of its own. A trigger only reports overlaps.
/// </summary>
public abstract class Collider : Behaviour
{
    private bool _isTrigger;
    private PhysicsMaterial _material = PhysicsMaterial.Default;

    /// <summary>The rigid body this collider belongs to: on this object or the nearest parent, none when static.</summary>
    public Rigidbody? AttachedRigidbody => Body is { } body ? body.Owner : FindRigidbody();

    public bool IsTrigger
    {
        get => _isTrigger;
        set
        {
            if (_isTrigger == value)
            {
                return;
            }

            _isTrigger = value;
            Physics?.Rebuild(this);
        }
    }

    /// <summary>
    /// For a trigger: the layers whose colliders it notices; the others pass through it without enter, stay or
    /// exit. Two triggers notice each other only when each holds the other's layer. Everything by default.
    /// </summary>
    public LayerMask TriggerMask { get; set; } = LayerMask.Everything;

    public PhysicsMaterial Material
    {
        get => _material;
        set
        {
            _material = value ?? PhysicsMaterial.Default;
            Physics?.Rebuild(this);
        }
    }

    /// <summary>The world-space box around the collider, following its transform as it is now.</summary>
    public Bounds Bounds
    {
        get
        {
            if (!IsActiveAndEnabled || !TryGetLocalBounds(out var local))
            {
                return new Bounds(Transform.Position, Vector3.Zero);
            }

            return local.Transformed(Transform.LocalToWorldMatrix);
        }
    }

    /// <summary>The point of the collider nearest to a world point (the point itself when inside), from its bounds.</summary>
    public Vector3 ClosestPointOnBounds(Vector3 point) => Bounds.ClosestPoint(point);

    internal PhysicsWorld? Physics { get; set; }

    internal PhysicsBody? Body { get; set; }

    internal List<RigidBodyShape> Shapes { get; } = [];

    /// <summary>Registration order in its world: the tie-breaker that keeps results and callbacks in a stable order.</summary>
    internal int Id { get; set; }

    internal ShapePlacement Placed { get; set; }

    internal int PlacedVersion { get; set; }

    /// <summary>Adds the shapes of this collider, placed in its body's frame.</summary>
    internal abstract void CreateShapes(in ShapePlacement placement, List<RigidBodyShape> into);

    /// <summary>The collider's box in its object's local space (before the object's scale), false when it has no volume.</summary>
    protected abstract bool TryGetLocalBounds(out Bounds bounds);

    /// <summary>Call after a change of the collider's geometry so its shapes are rebuilt.</summary>
    protected void Invalidate() => Physics?.Rebuild(this);

    protected internal override void OnEnable() => PhysicsWorld.Of(World).Register(this);

    protected internal override void OnDisable() => Physics?.Unregister(this);

    protected internal override void OnDestroy() => World.TryGetModule<PhysicsWorld>()?.ForgetIgnoredPairs(this);

    internal Rigidbody? FindRigidbody()
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            foreach (var c in t.GameObject.Components)
            {
                if (c is Rigidbody rb && rb.IsActiveAndEnabled)
                {
                    return rb;
                }
            }
        }

        return null;
    }

    internal static Vector3 SafeSize(Vector3 size) => Vector3.Max(Vector3.Abs(size), new Vector3(1e-4f));

    internal static float SafeLength(float value) => float.IsFinite(value) ? MathF.Max(MathF.Abs(value), 1e-4f) : 1e-4f;
}
