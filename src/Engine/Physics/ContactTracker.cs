using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Engine.Physics;

/// <summary>
/// Reads the solver's contacts after a step, groups them by pair of colliders and turns them into
/// enter, stay and exit callbacks in a stable order (by the colliders' registration order).
/// </summary>
internal sealed class ContactTracker(PhysicsWorld physics, EventDispatcher dispatcher) : PairTracker<ContactTracker.Pair>
{
    /// <summary>The solver marks the slots it used in the last solve four bits above the slots that are still valid.</summary>
    private const int SolverBitsShift = 4;

    public void Collect(int stamp)
    {
        var data = physics.JitterWorld.RawData;
        foreach (ref var cd in data.ActiveContacts)
        {
            Read(ref cd, stamp, awake: true);
        }

        foreach (ref var cd in data.InactiveContacts)
        {
            Read(ref cd, stamp, awake: false);
        }
    }

    protected override Pair CreatePair(Collider a, Collider b) => new(a, b);

    protected override void SendEnter(Pair pair) => Send<ICollisionEnterHandler>(pair, static (h, c) => h.OnCollisionEnter(c), "OnCollisionEnter");

    /// <summary>A sleeping pair stays in contact but sends no stay callbacks.</summary>
    protected override void SendStay(Pair pair)
    {
        if (pair.Awake)
        {
            Send<ICollisionStayHandler>(pair, static (h, c) => h.OnCollisionStay(c), "OnCollisionStay");
        }
    }

    protected override void SendExit(Pair pair) => Send<ICollisionExitHandler>(pair, static (h, c) => h.OnCollisionExit(c), "OnCollisionExit");

    private void Read(ref ContactData cd, int stamp, bool awake)
    {
        // A contact the solver worked with in this step counts even when the bodies moved apart before the
        // step ended: a hard impact that throws the body back within one step is a collision all the same,
        // and the one a destruction must see.
        var used = (cd.UsageMask | (cd.UsageMask >> SolverBitsShift)) & ContactData.MaskContactAll;
        if (used == 0
            || !physics.TryGetShape(cd.Key.Key1, out var s1)
            || !physics.TryGetShape(cd.Key.Key2, out var s2))
        {
            return;
        }

        var c1 = s1.Collider;
        var c2 = s2.Collider;
        if (c1 == c2 || c1.Body is not { } b1 || c2.Body is not { } b2)
        {
            return;
        }

        // Which collider sits on the contact's first body decides the sign of its normal.
        if (!b1.Jitter.Handle.Equals(cd.Body1))
        {
            (c1, c2) = (c2, c1);
            (b1, b2) = (b2, b1);
        }

        var flipped = c1.Id > c2.Id;
        var (a, b) = flipped ? (c2, c1) : (c1, c2);
        var pair = GetOrAddPair(a, b);

        if (pair.Stamp != stamp)
        {
            pair.Stamp = stamp;
            pair.Awake = false;
        }

        if (!awake)
        {
            // A sleeping pair stays in contact but sends no stay callbacks and keeps its last contacts.
            return;
        }

        if (!pair.Awake)
        {
            pair.Awake = true;
            pair.Begin();
        }
        var p1 = (Vector3)b1.Jitter.Position;
        var p2 = (Vector3)b2.Jitter.Position;
        var impulse = Vector3.Zero;
        AddContact(pair, ref cd.Contact0, used & ContactData.MaskContact0, p1, p2, flipped, ref impulse);
        AddContact(pair, ref cd.Contact1, used & ContactData.MaskContact1, p1, p2, flipped, ref impulse);
        AddContact(pair, ref cd.Contact2, used & ContactData.MaskContact2, p1, p2, flipped, ref impulse);
        AddContact(pair, ref cd.Contact3, used & ContactData.MaskContact3, p1, p2, flipped, ref impulse);

        // The solver pushes the second body along the normal: that impulse acts on the pair's second side
        // unless the order was flipped.
        var onB = flipped ? -impulse : impulse;
        pair.ForA.Impulse += -onB;
        pair.ForB.Impulse += onB;
        var va = a.Body?.Owner?.PreStepVelocity ?? Vector3.Zero;
        var vb = b.Body?.Owner?.PreStepVelocity ?? Vector3.Zero;
        pair.ForA.RelativeVelocity = vb - va;
        pair.ForB.RelativeVelocity = va - vb;
        pair.RigidbodyA = a.Body?.Owner;
        pair.RigidbodyB = b.Body?.Owner;
    }

    private static void AddContact(Pair pair, ref ContactData.Contact contact, uint used, Vector3 p1, Vector3 p2, bool flipped, ref Vector3 impulse)
    {
        if (used == 0)
        {
            return;
        }

        var n = (Vector3)contact.Normal;
        var onFirst = p1 + (Vector3)contact.RelativePosition1;
        var onSecond = p2 + (Vector3)contact.RelativePosition2;
        var point = (onFirst + onSecond) * 0.5f;

        // The normal runs from the first body's point towards the second's; they overlap when the first lies past the second.
        var separation = -Vector3.Dot(onFirst - onSecond, n);
        impulse += n * contact.Impulse;

        // Seen from the first body, the other one lies along the normal, so its own normal points back.
        var firstNormal = -n;
        var (normalA, normalB) = flipped ? (-firstNormal, firstNormal) : (firstNormal, -firstNormal);
        pair.ForA.AddContact(new ContactPoint(point, normalA, separation, pair.A, pair.B));
        pair.ForB.AddContact(new ContactPoint(point, normalB, separation, pair.B, pair.A));
    }

    private void Send<T>(Pair pair, Action<T, Collision> call, string name)
        where T : class
    {
        dispatcher.SendToSide(pair.A, pair.RigidbodyA, pair.ForA, call, name);
        dispatcher.SendToSide(pair.B, pair.RigidbodyB, pair.ForB, call, name);
    }

    internal sealed class Pair(Collider a, Collider b) : TrackedPair(a, b)
    {
        public Collision ForA { get; } = new(a, b);

        public Collision ForB { get; } = new(b, a);

        public bool Awake { get; set; }

        public void Begin()
        {
            ForA.ClearContacts();
            ForB.ClearContacts();
            ForA.Impulse = Vector3.Zero;
            ForB.Impulse = Vector3.Zero;
        }
    }
}
