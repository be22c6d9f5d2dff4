using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Engine.Physics;

/// <summary>
/// Reads the solver's contacts after a step, groups them by pair of colliders and turns them into
/// enter, stay and exit callbacks in a stable order (by the colliders' registration order).
/// </summary>
/// <remarks>
/// A fast body that strikes another is often pushed back out within the very step that found the
/// contact, and the engine drops that contact before the step ends: read only after the step, the blow
/// would never be seen, and the touch that follows a step or two later would enter with the speed left
/// after it. So the contacts the engine reports as begun during a step are kept as they were then, and a
/// pair gone by the end of the step still enters with them (and exits at the next step).
/// </remarks>
internal sealed class ContactTracker(PhysicsWorld physics, EventDispatcher dispatcher)
{
    private readonly Dictionary<long, Pair> _pairs = [];
    private readonly List<Pair> _order = [];
    private readonly List<Pair> _pendingExits = [];

    // Filled while the engine steps, on whichever thread finds the contact.
    private readonly object _begunGate = new();
    private readonly Dictionary<ArbiterKey, ContactData> _begun = [];
    private readonly List<ContactData> _begunScratch = [];

    public int Count => _pairs.Count;

    /// <summary>Keeps a contact pair as the engine first found it during the step under way.</summary>
    public void NoteBegun(Arbiter arbiter)
    {
        var data = arbiter.Handle.Data;
        lock (_begunGate)
        {
            _begun.TryAdd(data.Key, data);
        }
    }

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

        CollectBegun(stamp);
    }

    /// <summary>The pairs that began in this step and were gone again by its end, as they were when they began.</summary>
    private void CollectBegun(int stamp)
    {
        lock (_begunGate)
        {
            _begunScratch.Clear();
            _begunScratch.AddRange(_begun.Values);
            _begun.Clear();
        }

        for (var i = 0; i < _begunScratch.Count; i++)
        {
            var cd = _begunScratch[i];
            if (PairKey(ref cd) is { } key && _pairs.TryGetValue(key, out var pair) && pair.Stamp == stamp)
            {
                continue;
            }

            Read(ref cd, stamp, awake: true);
        }

        _begunScratch.Clear();
    }

    public void Dispatch(int stamp)
    {
        _order.Clear();
        _order.AddRange(_pairs.Values);
        _order.Sort(Pair.Compare);
        foreach (var pair in _order)
        {
            if (pair.Stamp != stamp)
            {
                _pairs.Remove(Key(pair.A, pair.B));
                pair.Removed = true;
                if (pair.Entered)
                {
                    SendExit(pair);
                }
            }
        }

        foreach (var pair in _order)
        {
            if (pair.Removed)
            {
                continue;
            }

            if (!pair.Entered)
            {
                pair.Entered = true;
                Send<ICollisionEnterHandler>(pair, static (h, c) => h.OnCollisionEnter(c), "OnCollisionEnter");
            }
            else if (pair.Awake)
            {
                Send<ICollisionStayHandler>(pair, static (h, c) => h.OnCollisionStay(c), "OnCollisionStay");
            }
        }

        _order.Clear();
    }

    public void Remove(Collider collider)
    {
        if (_pairs.Count == 0)
        {
            return;
        }

        foreach (var (key, pair) in _pairs)
        {
            if (pair.A == collider || pair.B == collider)
            {
                _pairs.Remove(key);
                pair.Removed = true;
                if (pair.Entered)
                {
                    _pendingExits.Add(pair);
                }
            }
        }
    }

    public void FlushExits()
    {
        while (_pendingExits.Count > 0)
        {
            var batch = _pendingExits.ToArray();
            _pendingExits.Clear();
            Array.Sort(batch, Pair.Compare);
            foreach (var pair in batch)
            {
                SendExit(pair);
            }
        }
    }

    public void Clear()
    {
        _pairs.Clear();
        _pendingExits.Clear();
        lock (_begunGate)
        {
            _begun.Clear();
        }
    }

    private static long Key(Collider a, Collider b) => ((long)a.Id << 32) | (uint)b.Id;

    /// <summary>The key of the collider pair of a contact, or none when either side is no collider of ours.</summary>
    private long? PairKey(ref ContactData cd)
    {
        if (!physics.TryGetShape(cd.Key.Key1, out var s1) || !physics.TryGetShape(cd.Key.Key2, out var s2))
        {
            return null;
        }

        var (c1, c2) = (s1.Collider, s2.Collider);
        return c1.Id > c2.Id ? Key(c2, c1) : Key(c1, c2);
    }

    private void Read(ref ContactData cd, int stamp, bool awake)
    {
        if ((cd.UsageMask & ContactData.MaskContactAll) == 0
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
        var key = Key(a, b);
        if (!_pairs.TryGetValue(key, out var pair))
        {
            pair = new Pair(a, b);
            _pairs[key] = pair;
        }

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
        AddContact(pair, ref cd.Contact0, cd.UsageMask & ContactData.MaskContact0, p1, p2, flipped, ref impulse);
        AddContact(pair, ref cd.Contact1, cd.UsageMask & ContactData.MaskContact1, p1, p2, flipped, ref impulse);
        AddContact(pair, ref cd.Contact2, cd.UsageMask & ContactData.MaskContact2, p1, p2, flipped, ref impulse);
        AddContact(pair, ref cd.Contact3, cd.UsageMask & ContactData.MaskContact3, p1, p2, flipped, ref impulse);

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

    private void SendExit(Pair pair) => Send<ICollisionExitHandler>(pair, static (h, c) => h.OnCollisionExit(c), "OnCollisionExit");

    private void Send<T>(Pair pair, Action<T, Collision> call, string name)
        where T : class
    {
        dispatcher.SendToSide(pair.A, pair.RigidbodyA, pair.ForA, call, name);
        dispatcher.SendToSide(pair.B, pair.RigidbodyB, pair.ForB, call, name);
    }

    private sealed class Pair(Collider a, Collider b)
    {
        public Collider A { get; } = a;

        public Collider B { get; } = b;

        public Collision ForA { get; } = new(a, b);

        public Collision ForB { get; } = new(b, a);

        public Rigidbody? RigidbodyA { get; set; }

        public Rigidbody? RigidbodyB { get; set; }

        public int Stamp { get; set; } = int.MinValue;

        public bool Awake { get; set; }

        public bool Entered { get; set; }

        public bool Removed { get; set; }

        public static int Compare(Pair x, Pair y)
        {
            var c = x.A.Id.CompareTo(y.A.Id);
            return c != 0 ? c : x.B.Id.CompareTo(y.B.Id);
        }

        public void Begin()
        {
            ForA.ClearContacts();
            ForB.ClearContacts();
            ForA.Impulse = Vector3.Zero;
            ForB.Impulse = Vector3.Zero;
        }
    }
}
