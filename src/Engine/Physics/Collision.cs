using System.Numerics;
using Engine.Core;

namespace Engine.Physics;

/// <summary>
/// A collision seen from one of its two colliders. <see cref="Collider"/>, <see cref="Rigidbody"/>,
/// <see cref="GameObject"/> and <see cref="Transform"/> describe the other side. The record is reused for
/// the stay and exit callbacks of the same contact, so copy what must outlive the callback.
/// </summary>
public sealed class Collision
{
    private readonly List<ContactPoint> _contacts = [];

    internal Collision(Collider thisCollider, Collider otherCollider)
    {
        ThisCollider = thisCollider;
        Collider = otherCollider;
    }

    /// <summary>The collider that was hit (the other side).</summary>
    public Collider Collider { get; }

    /// <summary>The same as <see cref="Collider"/>: the collider on the other side of the contact.</summary>
    public Collider OtherCollider => Collider;

    /// <summary>The receiver's own collider.</summary>
    public Collider ThisCollider { get; }

    /// <summary>The rigid body of the other side, none when it is static.</summary>
    public Rigidbody? Rigidbody => Collider.AttachedRigidbody;

    public GameObject GameObject => Collider.AttachedRigidbody?.GameObject ?? Collider.GameObject;

    public Transform Transform => GameObject.Transform;

    public IReadOnlyList<ContactPoint> Contacts => _contacts;

    public int ContactCount => _contacts.Count;

    /// <summary>Velocity of the other side minus that of this side, taken before the step that made the contact.</summary>
    public Vector3 RelativeVelocity { get; internal set; }

    /// <summary>The total impulse the solver applied to this side during the last step.</summary>
    public Vector3 Impulse { get; internal set; }

    public ContactPoint GetContact(int index) => _contacts[index];

    internal void ClearContacts() => _contacts.Clear();

    internal void AddContact(ContactPoint contact) => _contacts.Add(contact);
}
