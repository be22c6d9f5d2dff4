using System.Numerics;
using Engine.Core;

namespace Engine.Physics;

/// <summary>
/// Ties the rigid body on this object to <see cref="ConnectedBody"/>, or to the world when that is none.
/// The joint is made when both bodies exist and gives way when its component is destroyed, when the
/// connected body goes, or when the force it carries passes <see cref="BreakForce"/>; each of these
/// raises <see cref="Broken"/> once.
/// </summary>
public abstract class Joint : Behaviour
{
    private Rigidbody? _connectedBody;
    private Vector3 _anchor;
    private bool _broken;

    /// <summary>Raised once when the joint gives way.</summary>
    public event Action<Joint>? Broken;

    public Rigidbody? ConnectedBody
    {
        get => _connectedBody;
        set
        {
            _connectedBody = value;
            Recreate();
        }
    }

    /// <summary>The joint's point in this object's local space.</summary>
    public Vector3 Anchor
    {
        get => _anchor;
        set
        {
            _anchor = value;
            Recreate();
        }
    }

    /// <summary>Force (newtons) past which the joint breaks; infinite by default.</summary>
    public float BreakForce { get; set; } = float.PositiveInfinity;

    /// <summary>Torque past which a joint that holds rotation breaks; infinite by default.</summary>
    public float BreakTorque { get; set; } = float.PositiveInfinity;

    public bool IsBroken => _broken;

    /// <summary>True while the physics holds the two bodies together.</summary>
    public bool IsHolding => HasConstraint;

    /// <summary>The force the joint carried in the last step.</summary>
    public float CurrentForce { get; private set; }

    public float CurrentTorque { get; private set; }

    internal Rigidbody? OwnBody { get; private set; }

    internal PhysicsWorld? Physics { get; private set; }

    protected abstract bool HasConstraint { get; }

    /// <summary>Breaks the joint now, as if it had carried too much.</summary>
    public void Break() => BreakNow(destroyComponent: true);

    internal void EnsureCreated()
    {
        if (_broken || HasConstraint || Physics is null || !IsActiveAndEnabled)
        {
            return;
        }

        var own = GetComponent<Rigidbody>();
        if (own?.Body is not { IsRemoved: false } body)
        {
            return;
        }

        if (_connectedBody is not null && (_connectedBody.IsDestroyed || _connectedBody.Body is null))
        {
            if (_connectedBody.IsDestroyed)
            {
                BreakNow(destroyComponent: false);
            }

            return;
        }

        if (_connectedBody == own)
        {
            Log.Warning($"{this}: a joint cannot connect a body to itself.");
            return;
        }

        own.EnsureMass();
        _connectedBody?.EnsureMass();
        OwnBody = own;
        var other = _connectedBody?.Body?.Jitter ?? Physics.JitterWorld.NullBody;
        try
        {
            Create(Physics.JitterWorld, body.Jitter, other, Transform.TransformPoint(_anchor));
        }
        catch (Exception e)
        {
            Log.Exception(e, $"Creating {this}");
        }
    }

    internal void CheckBreak(float dt)
    {
        if (!HasConstraint)
        {
            return;
        }

        var (linear, angular) = ReadImpulses();
        CurrentForce = linear / dt;
        CurrentTorque = angular / dt;
        if (CurrentForce > BreakForce || CurrentTorque > BreakTorque)
        {
            BreakNow(destroyComponent: true);
        }
    }

    internal void OnBodyRemoving(PhysicsBody body)
    {
        if (!HasConstraint)
        {
            return;
        }

        if (_connectedBody?.Body == body)
        {
            // The other side is gone: the joint has nothing left to hold on to.
            BreakNow(destroyComponent: false);
        }
        else if (OwnBody?.Body == body)
        {
            // Its own body leaves for now (disabled); the joint is made again when it returns.
            Drop();
        }
    }

    protected internal override void OnEnable()
    {
        Physics = PhysicsWorld.Of(World);
        Physics.AddJoint(this);
    }

    protected internal override void OnDisable()
    {
        Drop();
        Physics?.RemoveJoint(this);
    }

    protected internal override void OnDestroy()
    {
        if (!_broken)
        {
            _broken = true;
            RaiseBroken();
        }
    }

    /// <summary>Makes the engine's joint at a world anchor between the two bodies (the second may be the world's static body).</summary>
    private protected abstract void Create(Jitter2.World world, Jitter2.Dynamics.RigidBody own, Jitter2.Dynamics.RigidBody other, Vector3 worldAnchor);

    private protected abstract void RemoveConstraint();

    private protected abstract (float Linear, float Angular) ReadImpulses();

    /// <summary>Call when a setting that shapes the joint changes.</summary>
    protected void Recreate()
    {
        if (HasConstraint)
        {
            Drop();
            EnsureCreated();
        }
    }

    private void Drop()
    {
        if (!HasConstraint)
        {
            return;
        }

        try
        {
            if (Physics is { } physics && !physics.JitterWorld.IsDisposed)
            {
                RemoveConstraint();
            }
        }
        catch (Exception e)
        {
            Log.Exception(e, $"Removing {this}");
        }

        ForgetConstraint();
    }

    private protected abstract void ForgetConstraint();

    private void BreakNow(bool destroyComponent)
    {
        if (_broken)
        {
            return;
        }

        _broken = true;
        Drop();
        RaiseBroken();
        if (destroyComponent && !IsDestroyed)
        {
            GameObject.Destroy(this);
        }
    }

    private void RaiseBroken()
    {
        try
        {
            Broken?.Invoke(this);
        }
        catch (Exception e)
        {
            Log.Exception(e, $"A break listener of {this}");
        }
    }
}
