/*
 * Runs the simulation of a world and keeps the registries around it: rigid bodies, static bodies,
 * triggers, joints and collider pairs to ignore. A registered collider goes onto the body of the
 * rigid body it belongs to or gets a static one of its own. Simulate first carries moved
 * transforms and mass changes in, then steps, lets the rigid bodies finish, collects contacts and
 * trigger overlaps under one stamp and finally runs the callbacks. Queries may do the same sync
 * first, then filter candidates through shared mask fields and scratch lists, so they run on the
 * main thread and one at a time.
 */
using System.Diagnostics;
using System.Numerics;
using Engine.Core;
using Engine.Mathematics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Engine.Physics;

/// <summary>
/// The physics of one world: steps the simulation in the fixed step, keeps bodies and transforms in step,
/// holds the layer collision matrix, reports triggers and collisions after each step and answers ray,
/// sweep and overlap queries. Made on first use by any physics component.
/// </summary>
public sealed class PhysicsWorld : IEngineModule
{
    private readonly World _world;
    /// <summary>
    /// Entry a has bit b set when layers a and b pass through each other. The matrix stays
    /// symmetric and starts at zero, so all layers collide at first.
    /// </summary>
    private readonly uint[] _ignoreMatrix = new uint[Layers.Count];
    /// <summary>
    /// Looks up a collider's shape from the id the solver stores in its contacts; filled and
    /// emptied as shapes join and leave bodies.
    /// </summary>
    private readonly Dictionary<ulong, IColliderShape> _shapes = [];
    /// <summary>
    /// Ordered at insertion by depth in the transform tree, parents before children.
    /// </summary>
    private readonly List<Rigidbody> _rigidbodies = [];
    /// <summary>
    /// Unordered: removal fills the gap with the last body, and each body knows its own place
    /// through ListIndex.
    /// </summary>
    private readonly List<PhysicsBody> _staticBodies = [];
    private readonly List<Collider> _triggers = [];
    /// <summary>
    /// Bodies waiting for UpdateMass; emptied by FlushMass at the end of a sync.
    /// </summary>
    private readonly List<PhysicsBody> _massDirty = [];
    private readonly List<Joint> _joints = [];
    private readonly List<Collider> _colliderScratch = [];
    // Keyed as the physics library keys its own pairs, so the set's code is there before a first collapse needs it.
    private readonly HashSet<ulong> _ignoredPairs = [];
    private readonly List<Jitter2.Dynamics.Arbiter> _arbiterScratch = [];
    private readonly EventDispatcher _dispatcher = new();
    private readonly TriggerTracker _triggerPairs;
    private readonly ContactTracker _contactPairs;
    /// <summary>
    /// Counts up before use, so the first id is 1 and 0 means that a collider has none yet.
    /// </summary>
    private int _nextColliderId;
    /// <summary>
    /// Number of the current step, used to tell pairs touched in this step from older ones.
    /// </summary>
    private int _stamp;
    /// <summary>
    /// Above zero while callbacks run; exits caused by a callback then wait instead of being sent
    /// from inside it.
    /// </summary>
    private int _dispatchDepth;
    private bool _disposed;

    public PhysicsWorld(World world)
    {
        _world = world;
        JitterWorld = new Jitter2.World
        {
            Gravity = new JVector(0f, -9.81f, 0f),
            BroadPhaseFilter = new LayerCollisionFilter(this),
        };
        _triggerPairs = new TriggerTracker(_dispatcher);
        _contactPairs = new ContactTracker(this, _dispatcher);
        InitQueries();
    }

    public int Order => ModuleOrder.Physics;

    public World World => _world;

    public Vector3 Gravity
    {
        get => JitterWorld.Gravity;
        set => JitterWorld.Gravity = value;
    }

    /// <summary>Whether queries report triggers when they do not say (default true).</summary>
    public bool QueriesHitTriggers { get; set; } = true;

    /// <summary>Queries first carry moved transforms into the simulation (default true).</summary>
    public bool AutoSyncTransforms { get; set; } = true;

    /// <summary>Step the solver on the engine's worker threads.</summary>
    public bool MultiThreaded { get; set; }

    public int SolverIterations
    {
        get => JitterWorld.SolverIterations.solver;
        // At least one iteration; the relaxation count in the same pair is read back and kept.
        set => JitterWorld.SolverIterations = (Math.Max(1, value), JitterWorld.SolverIterations.relaxation);
    }

    public int Substeps
    {
        get => JitterWorld.SubstepCount;
        set => JitterWorld.SubstepCount = Math.Max(1, value);
    }

    /// <summary>Bodies in the simulation: one per rigid body and one per static collider.</summary>
    public int BodyCount => _rigidbodies.Count + _staticBodies.Count;

    /// <summary>Pairs of colliders in contact after the last step.</summary>
    public int ContactPairCount => _contactPairs.Count;

    internal Jitter2.World JitterWorld { get; }

    /// <summary>The assembly of the physics library underneath, for the start-up's code warm-up.</summary>
    internal static System.Reflection.Assembly LibraryAssembly => typeof(Jitter2.World).Assembly;

    /// <summary>The physics of a world, made when first asked for.</summary>
    public static PhysicsWorld Of(World world) => world.GetOrAddModule(static w => new PhysicsWorld(w));

    /// <summary>
    /// Writes both rows so that the order of the layers doesn't matter: ignoring 3 and 5 sets bit 5
    /// (32) in row 3 and bit 3 (8) in row 5.
    /// </summary>
    public void SetLayerCollision(int layerA, int layerB, bool collide)
    {
        CheckLayer(layerA);
        CheckLayer(layerB);
        if (collide)
        {
            _ignoreMatrix[layerA] &= ~(1u << layerB);
            _ignoreMatrix[layerB] &= ~(1u << layerA);
        }
        else
        {
            _ignoreMatrix[layerA] |= 1u << layerB;
            _ignoreMatrix[layerB] |= 1u << layerA;
        }
    }

    public void IgnoreLayerCollision(int layerA, int layerB, bool ignore = true) => SetLayerCollision(layerA, layerB, !ignore);

    public bool GetIgnoreLayerCollision(int layerA, int layerB)
    {
        CheckLayer(layerA);
        CheckLayer(layerB);
        return (_ignoreMatrix[layerA] & (1u << layerB)) != 0;
    }

    /// <summary>
    /// Two colliders that pass through each other (or, with <paramref name="ignore"/> false, collide again): no
    /// contacts between them and no collision callbacks for them, whatever their layers say. Contacts they have
    /// end at once. Kept while they are switched off and on; forgotten when either is destroyed.
    /// </summary>
    public void IgnoreCollision(Collider a, Collider b, bool ignore = true)
    {
        ArgumentNullException.ThrowIfNull(a);
        ArgumentNullException.ThrowIfNull(b);
        AssertMainThread("A change of the pairs that pass through each other");
        if (a == b || _disposed)
        {
            return;
        }

        // A pair may be set before either collider has joined the world, so ids are given out here
        // if needed; Register keeps an id that exists.
        EnsureId(a);
        EnsureId(b);
        var key = PairKey(a, b);
        if (!ignore)
        {
            _ignoredPairs.Remove(key);
            return;
        }

        // Add is false for a pair already ignored, whose contacts were dealt with the first time.
        if (_ignoredPairs.Add(key))
        {
            DropContacts(a, b);
        }
    }

    public bool GetIgnoreCollision(Collider a, Collider b)
    {
        ArgumentNullException.ThrowIfNull(a);
        ArgumentNullException.ThrowIfNull(b);
        // A collider without an id cannot be in a pair, and asking hands out no id.
        return _ignoredPairs.Count > 0 && a.Id != 0 && b.Id != 0 && _ignoredPairs.Contains(PairKey(a, b));
    }

    /// <summary>The layers a collider on <paramref name="layer"/> collides with.</summary>
    public LayerMask GetLayerCollisionMask(int layer)
    {
        CheckLayer(layer);
        // The mask is the complement of the ignored bits: a row of 8 gives a mask with each layer
        // but 3.
        return new LayerMask((int)~_ignoreMatrix[layer]);
    }

    public void FixedUpdate() => Simulate(_world.Time.FixedDeltaTime);

    /// <summary>One physics step: transforms in, solver, poses out, joints, then trigger and collision callbacks.</summary>
    public void Simulate(float deltaTime)
    {
        AssertMainThread("A physics step");
        if (_disposed || !(deltaTime > 0f))
        {
            return;
        }

        SyncTransforms();
        // A copy is walked, here and below, so that joints may be added or removed on the way.
        foreach (var joint in _joints.ToArray())
        {
            joint.EnsureCreated();
        }

        foreach (var rb in _rigidbodies)
        {
            rb.PrepareStep(deltaTime);
        }

        JitterWorld.Step(deltaTime, MultiThreaded);

        // The list runs from parents to children, so a child finishes after its parent has.
        foreach (var rb in _rigidbodies)
        {
            rb.FinishStep();
        }

        // Writing a parent's pose moves its children's transforms; what was written is the truth.
        foreach (var rb in _rigidbodies)
        {
            if (rb.Body is { } body)
            {
                // Without this the next sync would read the changed version as an outside move and
                // place the body again.
                body.SyncedVersion = body.Frame.Version;
            }
        }

        foreach (var joint in _joints.ToArray())
        {
            joint.CheckBreak(deltaTime);
        }

        // Contacts and trigger overlaps of this step share the new stamp, and both are gathered
        // before a callback can change the world.
        _stamp++;
        _contactPairs.Collect(_stamp);
        FindTriggerOverlaps(_stamp);

        _dispatchDepth++;
        try
        {
            // Exits go out before this step's other callbacks.
            _contactPairs.FlushExits();
            _triggerPairs.FlushExits();
            _contactPairs.Dispatch(_stamp);
            _triggerPairs.Dispatch(_stamp);
        }
        finally
        {
            _dispatchDepth--;
        }

        // Sends exits queued by the callbacks themselves, now that the depth is back down; when a
        // callback called Simulate, the outer one still holds them back.
        FlushExits();
    }

    /// <summary>Carries transforms moved from outside into their bodies, and pending mass changes into the solver.</summary>
    public void SyncTransforms()
    {
        AssertMainThread("A sync of the physics bodies");
        if (_disposed)
        {
            return;
        }

        foreach (var rb in _rigidbodies)
        {
            if (rb.Body is { } body)
            {
                SyncRigidBody(body);
            }
        }

        // Syncing can remove a body, whose gap is filled by the last one, and add a new one at the
        // end. Going backwards, the body moved into the gap has already been visited: with four
        // bodies, removing index 2 brings index 3 there. The bounds test covers a list that
        // shrank.
        for (var i = _staticBodies.Count - 1; i >= 0; i--)
        {
            if (i < _staticBodies.Count)
            {
                SyncStaticBody(_staticBodies[i]);
            }
        }

        // Comes last, so that shapes rebuilt above are counted in the new mass.
        FlushMass();
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        AssertMainThread("The physics world's disposal");
        // Set before the teardown, so calls that check it turn back from here on.
        _disposed = true;
        _triggerPairs.Clear();
        _contactPairs.Clear();
        _shapes.Clear();
        JitterWorld.Dispose();
    }

    /// <summary>
    /// Does no range check, unlike the public methods, so both layers must already be within 0..31.
    /// </summary>
    internal bool LayersCollide(int layerA, int layerB) => (_ignoreMatrix[layerA] & (1u << layerB)) == 0;

    /// <summary>Whether the two may touch: their layers collide and the pair is not one of those set to pass through.</summary>
    internal bool CollidersCollide(Collider a, Collider b) =>
        LayersCollide(a.GameObject.Layer, b.GameObject.Layer) && (_ignoredPairs.Count == 0 || !_ignoredPairs.Contains(PairKey(a, b)));

    /// <summary>A destroyed collider's passing-through pairs go with it.</summary>
    internal void ForgetIgnoredPairs(Collider collider)
    {
        if (_ignoredPairs.Count > 0 && collider.Id != 0)
        {
            var id = (uint)collider.Id;
            // A key holds one id in its upper and one in its lower 32 bits, and the collider may
            // be in either half.
            _ignoredPairs.RemoveWhere(pair => (uint)(pair >> 32) == id || (uint)pair == id);
        }
    }

    internal bool TryGetShape(ulong shapeId, out IColliderShape shape) => _shapes.TryGetValue(shapeId, out shape!);

    internal void RememberShape(RigidBodyShape shape)
    {
        // Shapes that belong to no collider are left out, so looking them up fails.
        if (shape is IColliderShape cs)
        {
            _shapes[shape.ShapeId] = cs;
        }
    }

    internal void ForgetShape(RigidBodyShape shape) => _shapes.Remove(shape.ShapeId);

    internal void MarkMassDirty(PhysicsBody body)
    {
        AssertMainThread("A change of a body's mass");
        // Relies on the flag in PhysicsBody.MarkMassDirty to keep a body from being queued twice.
        _massDirty.Add(body);
    }

    /// <summary>
    /// Every creation, removal and change of a body goes through here first: the physics library is not thread
    /// safe, and a body touched from a worker while the main thread steps corrupts the simulation's lists.
    /// </summary>
    [Conditional("DEBUG")]
    internal void AssertMainThread(string what, object? subject = null) => _world.AssertMainThread(what, subject);

    internal void Register(Collider collider)
    {
        AssertMainThread("Adding the collider {0} to the physics", collider);
        // Having a body means being registered already, so a second call does nothing.
        if (_disposed || collider.Body is not null)
        {
            return;
        }

        collider.Physics = this;
        // An id survives being switched off or rebuilt, which keeps the registration order and the
        // ignored pairs valid.
        if (collider.Id == 0)
        {
            collider.Id = ++_nextColliderId;
        }

        // A rigid body counts here just when it has a live simulation body; otherwise the collider
        // becomes static, and AddRigidbody fetches it later if that body arrives.
        var rb = collider.FindRigidbody();
        if (rb?.Body is { IsRemoved: false } body)
        {
            body.Attach(collider);
        }
        else
        {
            // The collider's own transform is the frame of its static body, so its shapes sit at
            // no offset.
            var own = new PhysicsBody(this, collider.Transform, null);
            AddStaticBody(own);
            own.Attach(collider);
        }

        if (collider.IsTrigger)
        {
            _triggers.Add(collider);
        }
    }

    internal void Unregister(Collider collider)
    {
        AssertMainThread("Removing the collider {0} from the physics", collider);
        if (collider.Physics != this)
        {
            return;
        }

        // Pairs are ended while the collider still has its body; the exits go out at the end, or
        // after the running callbacks.
        _triggerPairs.Remove(collider);
        _contactPairs.Remove(collider);
        Detach(collider);
        collider.Physics = null;
        FlushExits();
    }

    /// <summary>New shapes for a collider whose geometry changed; its contacts go on.</summary>
    internal void Rebuild(Collider collider)
    {
        AssertMainThread("Rebuilding the shapes of {0}", collider);
        if (collider.Physics != this || collider.Body is null)
        {
            return;
        }

        // Membership in the list tells what the collider was when registered; IsTrigger tells what
        // it is now.
        var wasTrigger = _triggers.Contains(collider);
        if (wasTrigger != collider.IsTrigger)
        {
            // Solid and trigger report different pairs: end the old ones.
            Unregister(collider);
            Register(collider);
            return;
        }

        // The trackers are not told, so running pairs carry over to the new shapes.
        Detach(collider);
        Register(collider);
    }

    internal void AddRigidbody(Rigidbody rb)
    {
        AssertMainThread("Adding the rigid body {0} to the physics", rb);
        if (_disposed || rb.Body is not null)
        {
            return;
        }

        var body = new PhysicsBody(this, rb.Transform, rb);
        // Set before the colliders are moved, because Register looks for this body through the
        // rigid body.
        rb.Body = body;
        rb.Physics = this;
        rb.Configure(body);
        InsertByDepth(rb);

        // Colliders already registered under this object now belong to this body.
        _colliderScratch.Clear();
        rb.GameObject.GetComponentsInChildren(_colliderScratch);
        foreach (var collider in _colliderScratch.ToArray())
        {
            // The last test leaves out colliders that belong to a rigid body further down the
            // tree.
            if (collider.Physics == this && collider.Body != body && collider.FindRigidbody() == rb)
            {
                MoveCollider(collider);
            }
        }

        _colliderScratch.Clear();
        // Done now instead of at the next sync, so the joints below meet a body with its mass and
        // centre up to date; this clears the flag, and the queued entry is skipped later.
        body.UpdateMass();
        body.PlaceFromFrame();
        // A joint may have been waiting for this body, so each gets another try.
        foreach (var joint in _joints.ToArray())
        {
            joint.EnsureCreated();
        }
    }

    internal void RemoveRigidbody(Rigidbody rb)
    {
        AssertMainThread("Removing the rigid body {0} from the physics", rb);
        if (rb.Body is not { } body)
        {
            return;
        }

        // Joints hear of it first, while the simulation body still exists.
        foreach (var joint in _joints.ToArray())
        {
            joint.OnBodyRemoving(body);
        }

        var colliders = body.Colliders.ToArray();
        foreach (var collider in colliders)
        {
            _triggerPairs.Remove(collider);
            _contactPairs.Remove(collider);
        }

        body.Remove();
        rb.Body = null;
        rb.Physics = null;
        _rigidbodies.Remove(rb);

        // The colliders stay in the world: on a parent's body or as static ones.
        foreach (var collider in colliders)
        {
            // Register adds triggers to the list again, so the old entry has to go or it would be
            // there twice.
            _triggers.Remove(collider);
            if (collider.IsActiveAndEnabled && !collider.GameObject.IsPendingDestroy)
            {
                Register(collider);
            }
            else
            {
                collider.Physics = null;
            }
        }

        FlushExits();
    }

    internal void AddJoint(Joint joint)
    {
        AssertMainThread("Adding the joint {0}", joint);
        if (!_joints.Contains(joint))
        {
            _joints.Add(joint);
        }

        joint.EnsureCreated();
    }

    internal void RemoveJoint(Joint joint)
    {
        AssertMainThread("Removing the joint {0}", joint);
        _joints.Remove(joint);
    }

    /// <summary>
    /// The smaller id goes into the upper half, so (a, b) and (b, a) share a key: ids 7 and 3 give
    /// 3 * 2^32 + 7 = 12884901895 both ways.
    /// </summary>
    private static ulong PairKey(Collider a, Collider b) =>
        a.Id < b.Id ? ((ulong)(uint)a.Id << 32) | (uint)b.Id : ((ulong)(uint)b.Id << 32) | (uint)a.Id;

    private void EnsureId(Collider collider)
    {
        if (collider.Id == 0)
        {
            collider.Id = ++_nextColliderId;
        }
    }

    /// <summary>
    /// Removes the solver's contacts between the shapes of two colliders and wakes their bodies, so a pair at
    /// rest parts at once; the pair's exit goes out after the next step.
    /// </summary>
    private void DropContacts(Collider a, Collider b)
    {
        if (a.Body is not { IsRemoved: false } bodyA || b.Body is not { IsRemoved: false } bodyB)
        {
            return;
        }

        // A static body keeps no list of its contacts: the other side's list has them.
        var body = bodyA.IsStatic ? bodyB : bodyA;
        // Gathered first and removed in a second loop, because removing a contact changes the set
        // being walked.
        _arbiterScratch.Clear();
        foreach (var arbiter in body.Jitter.Contacts)
        {
            ref var data = ref arbiter.Handle.Data;
            // The solver may hold the two shapes in either order, so both are tried.
            if (TryGetShape(data.Key.Key1, out var s1) && TryGetShape(data.Key.Key2, out var s2)
                && ((s1.Collider == a && s2.Collider == b) || (s1.Collider == b && s2.Collider == a)))
            {
                _arbiterScratch.Add(arbiter);
            }
        }

        foreach (var arbiter in _arbiterScratch)
        {
            JitterWorld.Remove(arbiter);
        }

        if (_arbiterScratch.Count > 0)
        {
            bodyA.Owner?.WakeUp();
            bodyB.Owner?.WakeUp();
        }

        _arbiterScratch.Clear();
    }

    private static void CheckLayer(int layer)
    {
        if (layer is < 0 or >= Layers.Count)
        {
            throw new ArgumentOutOfRangeException(nameof(layer), "A layer is 0..31.");
        }
    }

    private void InsertByDepth(Rigidbody rb)
    {
        var depth = Depth(rb.Transform);
        var index = _rigidbodies.Count;
        // Passes over deeper entries and stops at equal ones, so equals keep their order: adding
        // depth 1 to 0, 1, 1, 2 puts it at index 3.
        while (index > 0 && Depth(_rigidbodies[index - 1].Transform) > depth)
        {
            index--;
        }

        _rigidbodies.Insert(index, rb);
    }

    private static int Depth(Transform t)
    {
        var depth = 0;
        for (var p = t.Parent; p is not null; p = p.Parent)
        {
            depth++;
        }

        return depth;
    }

    private void AddStaticBody(PhysicsBody body)
    {
        body.ListIndex = _staticBodies.Count;
        _staticBodies.Add(body);
    }

    private void RemoveStaticBody(PhysicsBody body)
    {
        var index = body.ListIndex;
        // Guards against a body that is not in the list or whose index is stale.
        if (index < 0 || index >= _staticBodies.Count || _staticBodies[index] != body)
        {
            return;
        }

        var last = _staticBodies[^1];
        _staticBodies[index] = last;
        last.ListIndex = index;
        _staticBodies.RemoveAt(_staticBodies.Count - 1);
        // Comes after the index of the last body is set, because for the last body both lines
        // write to the same object.
        body.ListIndex = -1;
        body.Remove();
    }

    private void Detach(Collider collider)
    {
        _triggers.Remove(collider);
        if (collider.Body is not { } body)
        {
            return;
        }

        // A static body exists for one collider, so it goes with it. The collider is detached
        // first, which leaves Remove an empty list.
        if (body.IsStatic)
        {
            body.Detach(collider);
            RemoveStaticBody(body);
        }
        else
        {
            body.Detach(collider);
        }
    }

    private void MoveCollider(Collider collider)
    {
        // Pairs and registration order survive: only the body under the collider changes.
        Detach(collider);
        Register(collider);
    }

    private void SyncRigidBody(PhysicsBody body)
    {
        if (body.SyncedVersion != body.Frame.Version)
        {
            body.PlaceFromFrame();
        }

        var colliders = body.Colliders;
        // Moving or rebuilding takes the collider out of this list, and a rebuild puts it back at
        // the end; going backwards with a bounds test stays within the list.
        for (var i = colliders.Count - 1; i >= 0; i--)
        {
            if (i >= colliders.Count)
            {
                continue;
            }

            var collider = colliders[i];
            var t = collider.Transform;
            if (t == body.Frame || t.Version == collider.PlacedVersion)
            {
                continue;
            }

            collider.PlacedVersion = t.Version;
            // Reparented away from the body: it goes to the body it now belongs to, or to a static
            // one.
            if (!t.IsChildOf(body.Frame))
            {
                MoveCollider(collider);
                continue;
            }

            // A child's version also changes when the whole body moves, so the relative placement
            // decides. ComLocal is added because Placed is measured from the frame's origin. The
            // dot product is taken without its sign, as q and -q are the same rotation; a squared
            // distance of 1e-10 means 0.00001 units.
            var now = body.PlacementOf(collider);
            var was = collider.Placed;
            if (Vector3.DistanceSquared(now.Offset + body.ComLocal, was.Offset) > 1e-10f
                || Vector3.DistanceSquared(now.Scale, was.Scale) > 1e-10f
                || MathF.Abs(Quaternion.Dot(now.Rotation, was.Rotation)) < 0.9999999f)
            {
                Rebuild(collider);
            }
        }
    }

    private void SyncStaticBody(PhysicsBody body)
    {
        if (body.SyncedVersion == body.Frame.Version || body.Colliders.Count == 0)
        {
            return;
        }

        // Register gives a static body a single collider, so the first is the one to look at.
        var collider = body.Colliders[0];
        collider.PlacedVersion = body.Frame.Version;
        // The object has come under a live rigid body, and its shapes move over to that.
        if (collider.FindRigidbody() is { Body: not null })
        {
            MoveCollider(collider);
            return;
        }

        // Shapes are built with the scale in them, so a new scale needs new shapes; a plain move
        // or turn needs just a new pose.
        if (Vector3.DistanceSquared(collider.Placed.Scale, body.Frame.LossyScale) > 1e-10f)
        {
            Rebuild(collider);
            return;
        }

        body.PlaceFromFrame();
    }

    private void FlushMass()
    {
        if (_massDirty.Count == 0)
        {
            return;
        }

        // Copied and cleared first, so a body marked during the updates waits for the next flush
        // instead of breaking the loop.
        var dirty = _massDirty.ToArray();
        _massDirty.Clear();
        foreach (var body in dirty)
        {
            // False when UpdateMass has already run since the body was queued.
            if (body.MassDirty)
            {
                body.UpdateMass();
            }
        }
    }

    private void FlushExits()
    {
        // Within callbacks the exits stay queued; Simulate flushes once more when its callbacks
        // are done.
        if (_dispatchDepth > 0)
        {
            return;
        }

        _dispatchDepth++;
        try
        {
            _contactPairs.FlushExits();
            _triggerPairs.FlushExits();
        }
        finally
        {
            _dispatchDepth--;
        }
    }

    private void FindTriggerOverlaps(int stamp)
    {
        if (_triggers.Count == 0)
        {
            return;
        }

        var tree = JitterWorld.DynamicTree;
        foreach (var trigger in _triggers.ToArray())
        {
            if (trigger.Body is not { } triggerBody)
            {
                continue;
            }

            foreach (var shape in trigger.Shapes)
            {
                // The tree gives cheap candidates by bounding box; ShapesOverlap then tests the
                // real shapes.
                var box = shape.WorldBoundingBox;
                _candidates.Clear();
                tree.Query(_candidates, in box);
                foreach (var proxy in _candidates)
                {
                    if (proxy is not IColliderShape { Collider: var other } || proxy is not RigidBodyShape otherShape)
                    {
                        continue;
                    }

                    // Skips the trigger's own body, pairs of two static bodies, layers the trigger
                    // doesn't watch, ignored pairs and pairs already noted in this step. Two
                    // triggers must watch each other's layers, so if A watches B's layer but not
                    // the reverse, neither reports.
                    if (other == trigger || other.Body is not { } otherBody || otherBody == triggerBody
                        || (triggerBody.IsStatic && otherBody.IsStatic)
                        || !trigger.TriggerMask.Contains(other.GameObject.Layer)
                        || (other.IsTrigger && !other.TriggerMask.Contains(trigger.GameObject.Layer))
                        || !CollidersCollide(trigger, other)
                        || _triggerPairs.TouchedIn(trigger, other, stamp))
                    {
                        continue;
                    }

                    if (ShapesOverlap(shape, otherShape))
                    {
                        _triggerPairs.Touch(trigger, other, stamp);
                    }
                }
            }
        }

        _candidates.Clear();
    }

    private static bool ShapesOverlap(RigidBodyShape a, RigidBodyShape b)
    {
        var ba = a.RigidBody;
        var bb = b.RigidBody;
        // A shape without a body has no pose to test.
        if (ba is null || bb is null)
        {
            return false;
        }

        var oa = ba.Orientation;
        var ob = bb.Orientation;
        var pa = ba.Position;
        var pb = bb.Position;
        return NarrowPhase.Overlap(in a, in b, in oa, in ob, in pa, in pb);
    }

    // ---- Queries: results go into the caller's buffers in a stable order (distance, then registration order).

    private readonly List<IDynamicTreeProxy> _candidates = [];
    private readonly List<RaycastHit> _hits = [];
    private readonly List<Collider> _found = [];
    /// <summary>
    /// Colliders already handled in the running query, so a compound one is reported once.
    /// </summary>
    private readonly HashSet<Collider> _seen = [];
    /// <summary>
    /// Set once by InitQueries and reused, so a query allocates no delegates.
    /// </summary>
    private DynamicTree.RayCastFilterPre _rayPre = null!;
    private DynamicTree.RayCastFilterPost _rayPost = null!;
    private DynamicTree.SweepCastFilterPre _sweepPre = null!;
    private DynamicTree.SweepCastFilterPost _sweepPost = null!;
    /// <summary>
    /// Filter of the running query, set by BeginQuery and read by Accepts; a query started inside
    /// another would overwrite it.
    /// </summary>
    private int _queryMask;
    private bool _queryTriggers;

    /// <summary>
    /// The default mask -5 has each bit set but bit 2, so layer 2 is not hit unless asked for.
    /// </summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity, int layerMask = -5, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) =>
        Raycast(origin, direction, out _, maxDistance, layerMask, triggers);

    /// <summary>The nearest collider along a ray. Colliders the ray starts inside are not hit.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = -5, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        hit = default;
        if (!BeginRay(ref direction, maxDistance, layerMask, triggers))
        {
            return false;
        }

        // BeginRay has made the direction unit length, so lambda is the distance in world units.
        // An endless ray uses the overload without a limit.
        var found = float.IsPositiveInfinity(maxDistance)
            ? JitterWorld.DynamicTree.RayCast(origin, direction, _rayPre, _rayPost, out var proxy, out var normal, out var lambda)
            : JitterWorld.DynamicTree.RayCast(origin, direction, maxDistance, _rayPre, _rayPost, out proxy, out normal, out lambda);
        if (!found || proxy is not IColliderShape cs)
        {
            return false;
        }

        hit = new RaycastHit { Point = origin + (direction * lambda), Normal = normal, Distance = lambda, Collider = cs.Collider };
        return true;
    }

    public bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = -5, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) =>
        Raycast(ray.Origin, ray.Direction, out hit, maxDistance, layerMask, triggers);

    /// <summary>Every collider along a ray, nearest first, one hit per collider; returns how many were written.</summary>
    public int RaycastNonAlloc(Vector3 origin, Vector3 direction, RaycastHit[] results, float maxDistance = float.PositiveInfinity, int layerMask = -5, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        ArgumentNullException.ThrowIfNull(results);
        return RaycastNonAlloc(origin, direction, results.AsSpan(), maxDistance, layerMask, triggers);
    }

    /// <summary>As the array form, into any span (a slice of a larger buffer, or one on the stack).</summary>
    public int RaycastNonAlloc(Vector3 origin, Vector3 direction, Span<RaycastHit> results, float maxDistance = float.PositiveInfinity, int layerMask = -5, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        if (results.Length == 0 || !CollectRayHits(origin, direction, maxDistance, layerMask, triggers))
        {
            return 0;
        }

        // All hits are gathered and sorted before the cut, so a full buffer holds the nearest:
        // five hits and room for three give the first three.
        var count = Math.Min(results.Length, _hits.Count);
        for (var i = 0; i < count; i++)
        {
            results[i] = _hits[i];
        }

        _hits.Clear();
        return count;
    }

    public int RaycastNonAlloc(Ray ray, RaycastHit[] results, float maxDistance = float.PositiveInfinity, int layerMask = -5, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) =>
        RaycastNonAlloc(ray.Origin, ray.Direction, results, maxDistance, layerMask, triggers);

    /// <summary>Every collider along a ray, nearest first, one hit per collider, in a new array; hot paths use the buffered form.</summary>
    public RaycastHit[] RaycastAll(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity, int layerMask = -5, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        if (!CollectRayHits(origin, direction, maxDistance, layerMask, triggers))
        {
            return [];
        }

        var all = _hits.ToArray();
        _hits.Clear();
        return all;
    }

    public RaycastHit[] RaycastAll(Ray ray, float maxDistance = float.PositiveInfinity, int layerMask = -5, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) =>
        RaycastAll(ray.Origin, ray.Direction, maxDistance, layerMask, triggers);

    /// <summary>Leaves the hits of a ray in <see cref="_hits"/>: nearest first, ties by registration order, one per collider.</summary>
    private bool CollectRayHits(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, QueryTriggerInteraction triggers)
    {
        _hits.Clear();
        if (!BeginRay(ref direction, maxDistance, layerMask, triggers))
        {
            return false;
        }

        JVector o = origin;
        JVector d = direction;
        _candidates.Clear();
        // This query takes no filter and promises no order; filtering, the exact test and sorting
        // follow.
        JitterWorld.DynamicTree.Query(_candidates, in o, in d);
        foreach (var proxy in _candidates)
        {
            if (proxy is not RigidBodyShape shape || proxy is not IColliderShape cs || !Accepts(cs))
            {
                continue;
            }

            // Keeps hits within the range; a hit at 0 without a normal means that the ray starts
            // inside the shape.
            if (shape.RayCast(in o, in d, out var normal, out var lambda) && lambda <= maxDistance && lambda >= 0f && !(lambda == 0f && normal == JVector.Zero))
            {
                _hits.Add(new RaycastHit { Point = origin + (direction * lambda), Normal = normal, Distance = lambda, Collider = cs.Collider });
            }
        }

        _candidates.Clear();
        _hits.Sort(static (a, b) =>
        {
            var c = a.Distance.CompareTo(b.Distance);
            return c != 0 ? c : a.Collider!.Id.CompareTo(b.Collider!.Id);
        });

        // A compound collider is hit once, at its nearest shape; the list is sorted, so the first seen is that one.
        _seen.Clear();
        // Packs the list in place: hits A, A, B become A, B. kept is never ahead of i, so nothing
        // unread is overwritten.
        var kept = 0;
        for (var i = 0; i < _hits.Count; i++)
        {
            if (_seen.Add(_hits[i].Collider!))
            {
                _hits[kept++] = _hits[i];
            }
        }

        _hits.RemoveRange(kept, _hits.Count - kept);
        _seen.Clear();
        return true;
    }

    /// <summary>The first collider a sphere meets when swept along a direction. Colliders it starts in are not hit.</summary>
    public bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = -5, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        hit = default;
        // The negated test also rejects a NaN radius; zero is refused here, unlike in the overlap
        // queries.
        if (!(radius > 0f) || !float.IsFinite(radius) || !BeginRay(ref direction, maxDistance, layerMask, triggers))
        {
            return false;
        }

        JVector o = origin;
        JVector d = direction;
        // The sweep is given a finite limit, so an endless one becomes the largest float.
        var max = float.IsPositiveInfinity(maxDistance) ? float.MaxValue : maxDistance;
        if (!JitterWorld.DynamicTree.SweepCastSphere(radius, in o, in d, max, _sweepPre, _sweepPost, out var proxy, out _, out var pointB, out var normal, out var lambda)
            || proxy is not IColliderShape cs)
        {
            return false;
        }

        var n = MathX.SafeNormalize(normal);
        // The normal is made to face against the sweep whichever way the engine gives it.
        if (Vector3.Dot(n, direction) > 0f)
        {
            n = -n;
        }

        hit = new RaycastHit { Point = pointB, Normal = n, Distance = lambda, Collider = cs.Collider };
        return true;
    }

    /// <summary>Colliders overlapping a sphere, in registration order; returns how many were written.</summary>
    public int OverlapSphereNonAlloc(Vector3 center, float radius, Collider[] results, int layerMask = -1, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        ArgumentNullException.ThrowIfNull(results);
        if (!(radius >= 0f) || !float.IsFinite(radius))
        {
            return 0;
        }

        // A zero radius is allowed and tested as a tiny sphere, so that it acts as a point.
        var sphere = SupportPrimitives.CreateSphere(MathF.Max(radius, 1e-6f));
        var box = new JBoundingBox(center - new Vector3(radius), center + new Vector3(radius));
        return Overlap(in sphere, center, Quaternion.Identity, box, results, layerMask, triggers, stopAtFirst: false);
    }

    /// <summary>Colliders overlapping a turned box, in registration order; returns how many were written.</summary>
    public int OverlapBoxNonAlloc(Vector3 center, Vector3 halfExtents, Collider[] results, Quaternion orientation, int layerMask = -1, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        ArgumentNullException.ThrowIfNull(results);
        // Negative extents are taken as positive, and flat boxes get a tiny thickness.
        halfExtents = Vector3.Max(Vector3.Abs(halfExtents), new Vector3(1e-6f));
        var boxShape = SupportPrimitives.CreateBox(halfExtents);
        // Axis-aligned box around the turned one, used to search the tree; the rotation is applied
        // before the translation, so the box turns about its own centre.
        var aabb = new Mathematics.Bounds(Vector3.Zero, halfExtents).Transformed(Matrix4x4.CreateFromQuaternion(orientation) * Matrix4x4.CreateTranslation(center));
        var box = new JBoundingBox(aabb.Min, aabb.Max);
        return Overlap(in boxShape, center, orientation, box, results, layerMask, triggers, stopAtFirst: false);
    }

    /// <summary>
    /// Colliders whose shapes overlap the shapes of <paramref name="collider"/> as they stand now, in registration
    /// order, leaving out the collider itself and the others on its body; returns how many were written. None
    /// while the collider is not in the world.
    /// </summary>
    public int OverlapColliderNonAlloc(Collider collider, Collider[] results, int layerMask = -1, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        ArgumentNullException.ThrowIfNull(collider);
        ArgumentNullException.ThrowIfNull(results);
        if (_disposed || results.Length == 0)
        {
            return 0;
        }

        // Comes before Body is read, because the sync may move the collider to another body.
        BeginQuery(layerMask, triggers);
        if (collider.Physics != this || collider.Body is not { } own)
        {
            return 0;
        }

        // The collider's own box, not its shapes' boxes in the tree: those of a body whose centre of mass has
        // just moved are brought up to date only by the next step.
        var bounds = collider.Bounds;
        var box = new JBoundingBox(bounds.Min, bounds.Max);
        _found.Clear();
        _seen.Clear();
        _candidates.Clear();
        JitterWorld.DynamicTree.Query(_candidates, in box);
        foreach (var proxy in _candidates)
        {
            if (proxy is not RigidBodyShape other || proxy is not IColliderShape cs || !Accepts(cs)
                || cs.Collider.Body == own || _seen.Contains(cs.Collider))
            {
                continue;
            }

            // One overlapping pair of shapes is enough; the rest of the collider's shapes are not
            // tried.
            foreach (var shape in collider.Shapes)
            {
                if (ShapesOverlap(shape, other))
                {
                    _seen.Add(cs.Collider);
                    _found.Add(cs.Collider);
                    break;
                }
            }
        }

        _candidates.Clear();
        _seen.Clear();
        // Sorted before the cut, so a short buffer gets the colliders registered first.
        _found.Sort(static (a, b) => a.Id.CompareTo(b.Id));
        var count = Math.Min(results.Length, _found.Count);
        for (var i = 0; i < count; i++)
        {
            results[i] = _found[i];
        }

        _found.Clear();
        return count;
    }

    public int OverlapBoxNonAlloc(Vector3 center, Vector3 halfExtents, Collider[] results) =>
        OverlapBoxNonAlloc(center, halfExtents, results, Quaternion.Identity);

    /// <summary>
    /// Asks Overlap to stop at the first match, with no buffer to fill. The default mask leaves out
    /// layer 2, while the overlap methods take all layers.
    /// </summary>
    public bool CheckSphere(Vector3 center, float radius, int layerMask = -5, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        if (!(radius >= 0f) || !float.IsFinite(radius))
        {
            return false;
        }

        var sphere = SupportPrimitives.CreateSphere(MathF.Max(radius, 1e-6f));
        var box = new JBoundingBox(center - new Vector3(radius), center + new Vector3(radius));
        return Overlap(in sphere, center, Quaternion.Identity, box, null, layerMask, triggers, stopAtFirst: true) > 0;
    }

    public bool CheckBox(Vector3 center, Vector3 halfExtents, Quaternion orientation, int layerMask = -5, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        halfExtents = Vector3.Max(Vector3.Abs(halfExtents), new Vector3(1e-6f));
        var boxShape = SupportPrimitives.CreateBox(halfExtents);
        var aabb = new Mathematics.Bounds(Vector3.Zero, halfExtents).Transformed(Matrix4x4.CreateFromQuaternion(orientation) * Matrix4x4.CreateTranslation(center));
        var box = new JBoundingBox(aabb.Min, aabb.Max);
        return Overlap(in boxShape, center, orientation, box, null, layerMask, triggers, stopAtFirst: true) > 0;
    }

    /// <summary>
    /// Needed before the first ray or sweep; the filters read the query fields when they run, so
    /// they serve one query after another.
    /// </summary>
    private void InitQueries()
    {
        _rayPre = proxy => proxy is IColliderShape cs && Accepts(cs);

        // The engine reports a ray that starts inside a shape as a hit at 0 with no normal; such shapes are skipped.
        _rayPost = result => !(result.Lambda <= 0f && result.Normal == JVector.Zero);
        _sweepPre = proxy => proxy is IColliderShape cs && Accepts(cs);
        // A sweep that begins inside a shape meets it at 0, and such shapes are passed over.
        _sweepPost = result => result.Lambda > 0f;
    }

    private bool BeginRay(ref Vector3 direction, float maxDistance, int layerMask, QueryTriggerInteraction triggers)
    {
        // NaN and negative distances fail, zero and infinity pass. A direction shorter than
        // 0.000001 has no usable heading.
        if (_disposed || !(maxDistance >= 0f) || !float.IsFinite(direction.X) || !float.IsFinite(direction.Y) || !float.IsFinite(direction.Z)
            || direction.LengthSquared() < 1e-12f)
        {
            return false;
        }

        direction = Vector3.Normalize(direction);
        BeginQuery(layerMask, triggers);
        return true;
    }

    private void BeginQuery(int layerMask, QueryTriggerInteraction triggers)
    {
        // The queries share their scratch lists and may sync bodies first.
        AssertMainThread("A physics query");
        // When this is off, queries see the bodies as of the last sync or step.
        if (AutoSyncTransforms)
        {
            SyncTransforms();
        }

        _queryMask = layerMask;
        _queryTriggers = triggers switch
        {
            QueryTriggerInteraction.Collide => true,
            QueryTriggerInteraction.Ignore => false,
            _ => QueriesHitTriggers,
        };
    }

    private bool Accepts(IColliderShape shape)
    {
        var c = shape.Collider;
        // Tests the layer's bit, so layer 3 passes when the mask holds 8; triggers pass when the
        // query wants them.
        return c.Body is not null && (_queryTriggers || !c.IsTrigger) && (_queryMask & (1 << c.GameObject.Layer)) != 0;
    }

    private int Overlap<T>(in T query, Vector3 center, Quaternion orientation, JBoundingBox box, Collider[]? results, int layerMask, QueryTriggerInteraction triggers, bool stopAtFirst)
        where T : struct, ISupportMappable
    {
        // An empty buffer could receive nothing, so the search is spared.
        if (_disposed || (results is { Length: 0 } && !stopAtFirst))
        {
            return 0;
        }

        BeginQuery(layerMask, triggers);
        _candidates.Clear();
        JitterWorld.DynamicTree.Query(_candidates, in box);
        _found.Clear();
        _seen.Clear();
        JVector position = center;
        JQuaternion rotation = orientation;
        foreach (var proxy in _candidates)
        {
            // A collider found through one shape is not tested again through its others.
            if (proxy is not RigidBodyShape shape || proxy is not IColliderShape cs || !Accepts(cs) || _seen.Contains(cs.Collider) || shape.RigidBody is not { } body)
            {
                continue;
            }

            var bodyRotation = body.Orientation;
            var bodyPosition = body.Position;
            if (NarrowPhase.Overlap(in query, in shape, in rotation, in bodyRotation, in position, in bodyPosition))
            {
                _seen.Add(cs.Collider);
                _found.Add(cs.Collider);
                if (stopAtFirst)
                {
                    break;
                }
            }
        }

        _candidates.Clear();
        _seen.Clear();
        var count = 0;
        // With a buffer, the order and the cut are made here; without one, the number found is the
        // answer, which is 1 at most when stopping at the first.
        if (results is not null)
        {
            _found.Sort(static (a, b) => a.Id.CompareTo(b.Id));
            count = Math.Min(results.Length, _found.Count);
            for (var i = 0; i < count; i++)
            {
                results[i] = _found[i];
            }
        }
        else
        {
            count = _found.Count;
        }

        // Cleared so that the scratch list doesn't keep colliders alive between queries.
        _found.Clear();
        return count;
    }
}
