/*
 * Builds, switches and tears down the nodes of the scene tree and looks up the components they
 * hold. The constructor attaches the transform, then places the object in a scene or under a
 * parent. SetActive changes the object's own flag, and RefreshActiveInHierarchy works out the
 * effective state down the tree and tells the world's behaviour runner what to activate or
 * disable. Destroy queues its target with the world's Destroyer, whose flush calls
 * DestroyImmediate for the teardown. Callbacks may change the tree while it is walked, so walks
 * that trigger them go over copies.
 */
namespace Engine.Core;

/// <summary>A node of the scene: a name, a layer, a tag, an active flag and its components, the first of which is its transform.</summary>
public sealed class GameObject
{
    public const string Untagged = "Untagged";

    private readonly List<Component> _components = [];
    private bool _activeSelf = true;
    private int _layer;
    /// <summary>
    /// Null until somebody asks for the token, and null again once it has been cancelled.
    /// </summary>
    private CancellationTokenSource? _destroyCancellation;

    /// <summary>Creates an active object at the root of the world's active scene, or under <paramref name="parent"/>.</summary>
    public GameObject(string name = "GameObject", Transform? parent = null, World? world = null)
    {
        World = world ?? parent?.World ?? World.Current;
        Name = name;
        Transform = new Transform();
        Transform.Attach(this);
        _components.Add(Transform);
        // A new object is itself active, so its effective state is simply the parent's. Under an
        // inactive parent it starts false, and behaviours added to it wait for
        // RefreshActiveInHierarchy.
        ActiveInHierarchy = parent?.GameObject.ActiveInHierarchy ?? true;
        if (parent is null)
        {
            World.Scenes.AdoptRoot(this);
        }
        else
        {
            Transform.SetParent(parent, worldPositionStays: false);
        }
    }

    public World World { get; }

    public string Name { get; set; }

    public string Tag { get; set; } = Untagged;

    public Transform Transform { get; }

    public Scene? Scene { get; private set; }

    public IReadOnlyList<Component> Components => _components;

    public bool ActiveSelf => _activeSelf;

    public bool ActiveInHierarchy { get; private set; }

    public bool IsDestroyed { get; private set; }

    /// <summary>Destroy was called; the object takes no more updates and goes at the end of the frame.</summary>
    public bool IsPendingDestroy { get; internal set; }

    /// <summary>
    /// Turns false as soon as destruction is due, whereas a component's IsAlive looks only at
    /// IsDestroyed and can stay true until the teardown.
    /// </summary>
    public bool IsAlive => !IsDestroyed && !IsPendingDestroy;

    /// <summary>
    /// How many times the object has left the active hierarchy. A pooled copy switched off and taken again
    /// within one frame looks active throughout; this count still tells that it was put away meanwhile.
    /// </summary>
    internal int DeactivationCount { get; private set; }

    public int Layer
    {
        get => _layer;
        // The range is checked before the assignment, so a rejected value leaves the old layer in
        // place.
        set => _layer = value is < 0 or > 31 ? throw new ArgumentOutOfRangeException(nameof(value), "A layer is 0..31.") : value;
    }

    /// <summary>Cancelled when this object is destroyed.</summary>
    public CancellationToken DestroyCancellationToken => DestroyCancellation.Token(ref _destroyCancellation, IsDestroyed);

    /// <summary>Raised once when the object is destroyed, after its behaviours' destroy callbacks.</summary>
    public event Action<GameObject>? Destroyed;

    public bool CompareTag(string tag) => Tag == tag;

    public void SetActive(bool active)
    {
        // A destroyed object cannot be switched on again. Under an inactive parent a call still
        // changes ActiveSelf, but the refresh then finds the effective state unchanged and runs
        // nothing.
        if (_activeSelf == active || IsDestroyed)
        {
            return;
        }

        _activeSelf = active;
        RefreshActiveInHierarchy();
    }

    /// <summary>
    /// The component is constructed before it is attached, so its constructor cannot use
    /// GameObject, Transform or World: they throw until Attach has run.
    /// </summary>
    public T AddComponent<T>()
        where T : Component, new() => (T)AddComponent(new T());

    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract || type == typeof(Transform))
        {
            throw new ArgumentException($"{type.Name} cannot be added as a component.", nameof(type));
        }

        return AddComponent((Component)Activator.CreateInstance(type)!);
    }

    /// <summary>Attaches a component made elsewhere (a factory with arguments, a copy).</summary>
    public T AddComponent<T>(T component)
        where T : Component
    {
        ObjectDisposedException.ThrowIf(IsDestroyed, this);
        component.Attach(this);
        _components.Add(component);
        World.LayoutChanged();
        // Comes last because activation may run code that needs the component attached and listed.
        // On an inactive object nothing is activated here; the refresh does it when the object
        // switches on.
        if (component is Behaviour b && ActiveInHierarchy)
        {
            World.Behaviours.Activate(b);
        }

        return component;
    }

    public T? GetComponent<T>()
        where T : class
    {
        foreach (var c in _components)
        {
            // A component is flagged before its OnDestroy runs but leaves the list only
            // afterwards, if at all, so the flag has to be checked here.
            if (c is T t && !c.IsDestroyed)
            {
                return t;
            }
        }

        return null;
    }

    public Component? GetComponent(Type type) => _components.FirstOrDefault(c => !c.IsDestroyed && type.IsInstanceOfType(c));

    public bool TryGetComponent<T>(out T component)
        where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    public T[] GetComponents<T>()
        where T : class
    {
        var list = new List<T>();
        GetComponents(list);
        return [.. list];
    }

    /// <summary>
    /// Appends without clearing the list; GetComponentsInChildren and SceneManager.FindAll rely on
    /// this to gather many objects into one list.
    /// </summary>
    public void GetComponents<T>(List<T> results)
        where T : class
    {
        foreach (var c in _components)
        {
            if (c is T t && !c.IsDestroyed)
            {
                results.Add(t);
            }
        }
    }

    /// <summary>This object first, then its descendants depth first.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false)
        where T : class
    {
        // Below an inactive object nothing is active in the hierarchy, so the whole branch can be
        // skipped.
        if (!includeInactive && !ActiveInHierarchy)
        {
            return null;
        }

        var own = GetComponent<T>();
        if (own is not null)
        {
            return own;
        }

        // By index: a foreach over the read-only list would box its enumerator at every call.
        var children = Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var found = children[i].GameObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false)
        where T : class
    {
        var list = new List<T>();
        GetComponentsInChildren(list, includeInactive);
        return [.. list];
    }

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false)
        where T : class
    {
        if (!includeInactive && !ActiveInHierarchy)
        {
            return;
        }

        GetComponents(results);
        foreach (var child in Transform.Children)
        {
            child.GameObject.GetComponentsInChildren(results, includeInactive);
        }
    }

    /// <summary>This object first, then its ancestors.</summary>
    public T? GetComponentInParent<T>()
        where T : class
    {
        // Unlike the search through children, this one takes no account of the active state:
        // components on inactive ancestors are found too.
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var found = t.GameObject.GetComponent<T>();
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>Destroys an object at the end of the frame (or after <paramref name="delay"/> seconds of game time).</summary>
    public static void Destroy(GameObject? gameObject, float delay = 0f)
    {
        // An object already pending passes this test and may be queued twice; the second
        // DestroyImmediate finds IsDestroyed set and returns.
        if (gameObject is null || gameObject.IsDestroyed)
        {
            return;
        }

        gameObject.World.Destroyer.Schedule(gameObject, delay);
    }

    /// <summary>Removes a component at the end of the frame.</summary>
    public static void Destroy(Component? component)
    {
        if (component is null || component.IsDestroyed)
        {
            return;
        }

        // An object cannot exist without its transform, so destroying the transform means
        // destroying the object.
        if (component is Transform t)
        {
            Destroy(t.GameObject);
            return;
        }

        component.World.Destroyer.Schedule(component);
    }

    /// <summary>Destroys an object and its descendants now: disable, then destroy callbacks, parents before children.</summary>
    public static void DestroyImmediate(GameObject? gameObject)
    {
        if (gameObject is null || gameObject.IsDestroyed)
        {
            return;
        }

        var subtree = new List<GameObject>();
        // The list is fixed before any callback runs, with each parent ahead of its children, and
        // all the passes below share it.
        Collect(gameObject, subtree);
        foreach (var go in subtree)
        {
            // The whole subtree is marked first, so a callback on one object already sees IsAlive
            // false on the others.
            go.IsPendingDestroy = true;
        }

        var runner = gameObject.World.Behaviours;
        foreach (var go in subtree)
        {
            foreach (var c in go._components.ToArray())
            {
                if (c is Behaviour b)
                {
                    runner.Disable(b);
                }
            }
        }

        // A separate pass, so that every behaviour in the subtree has been through Disable before
        // the first OnDestroy runs.
        foreach (var go in subtree)
        {
            foreach (var c in go._components.ToArray())
            {
                DestroyComponentCore(c);
            }
        }

        // Comes after the destroy callbacks, which can therefore still reach parents and children
        // through the transform.
        gameObject.Transform.DetachForDestroy();
        foreach (var go in subtree)
        {
            // Set before the token is cancelled and the event raised: a listener sees the final
            // state, and asking for the token again yields a cancelled one instead of a new
            // source. Objects go one at a time, so a parent's listeners run before its children
            // are flagged.
            go.IsDestroyed = true;
            go.ActiveInHierarchy = false;
            go.Scene = null;
            go.CancelDestroyToken();
            try
            {
                // A failing listener is logged so that the rest of the subtree is still finished.
                go.Destroyed?.Invoke(go);
            }
            catch (Exception e)
            {
                Log.Exception(e, $"A destroy listener of {go.Name} failed");
            }

            // Drops the subscribers, so a kept reference to the dead object does not keep them in
            // memory.
            go.Destroyed = null;
        }
    }

    public static void DestroyImmediate(Component component)
    {
        if (component.IsDestroyed)
        {
            return;
        }

        if (component is Transform t)
        {
            DestroyImmediate(t.GameObject);
            return;
        }

        if (component is Behaviour b)
        {
            component.World.Behaviours.Disable(b);
        }

        DestroyComponentCore(component);
        // Removed only after OnDestroy has run. The list changes here, so the layout is reported
        // once more although DestroyComponentCore has already done so.
        component.GameObject._components.Remove(component);
        component.World.LayoutChanged();
    }

    public override string ToString() => Name;

    internal void SetScene(Scene? scene)
    {
        // Written through the whole subtree, so a child's Scene matches that of its root.
        Scene = scene;
        foreach (var child in Transform.Children)
        {
            child.GameObject.SetScene(scene);
        }
    }

    internal void RefreshActiveInHierarchy()
    {
        var parent = Transform.Parent;
        var now = _activeSelf && (parent is null || parent.GameObject.ActiveInHierarchy) && !IsDestroyed;
        // Descendants depend on this value alone, so an unchanged one ends the walk. If a root
        // switches on above a child that is itself off, the child computes false, equal to before,
        // and its own children are not visited.
        if (now == ActiveInHierarchy)
        {
            return;
        }

        // Stored before the callbacks and the children's refresh, as both read it.
        ActiveInHierarchy = now;
        if (!now)
        {
            DeactivationCount++;
        }

        // Callbacks may add or remove components and children, so each walk goes over a snapshot; the
        // snapshots are rented, as pooled objects switch on and off every shot and must leave no garbage.
        var runner = World.Behaviours;
        var componentCount = _components.Count;
        // The rented array may be longer than asked for, so the loops run to the stored count and
        // not to its length.
        var components = System.Buffers.ArrayPool<Component>.Shared.Rent(componentCount);
        try
        {
            _components.CopyTo(components);
            for (var i = 0; i < componentCount; i++)
            {
                var c = components[i];
                // A callback of an earlier component may have destroyed this one since the copy
                // was made.
                if (c is not Behaviour b || c.IsDestroyed)
                {
                    continue;
                }

                if (now)
                {
                    // Read again each time: a behaviour just activated may have switched the
                    // object off. That nested refresh has already disabled the behaviours, so the
                    // remaining ones must not be activated now.
                    if (ActiveInHierarchy)
                    {
                        runner.Activate(b);
                    }
                }
                else
                {
                    runner.Disable(b);
                }
            }
        }
        finally
        {
            // The shared pool would otherwise hold on to the components and keep them from being
            // collected.
            Array.Clear(components, 0, componentCount);
            System.Buffers.ArrayPool<Component>.Shared.Return(components);
        }

        // Read after the component callbacks, so children they added or removed are taken into
        // account.
        var children = Transform.Children;
        var childCount = children.Count;
        if (childCount == 0)
        {
            return;
        }

        var snapshot = System.Buffers.ArrayPool<Transform>.Shared.Rent(childCount);
        try
        {
            for (var i = 0; i < childCount; i++)
            {
                snapshot[i] = children[i];
            }

            for (var i = 0; i < childCount; i++)
            {
                // Each child works out its state from its current parent instead of being handed
                // one, so a child moved during the walk still gets the right result.
                snapshot[i].GameObject.RefreshActiveInHierarchy();
            }
        }
        finally
        {
            Array.Clear(snapshot, 0, childCount);
            System.Buffers.ArrayPool<Transform>.Shared.Return(snapshot);
        }
    }

    private static void Collect(GameObject go, List<GameObject> into)
    {
        into.Add(go);
        foreach (var child in go.Transform.Children)
        {
            Collect(child.GameObject, into);
        }
    }

    private static void DestroyComponentCore(Component c)
    {
        if (c.IsDestroyed)
        {
            return;
        }

        // Set before OnDestroy, so a callback that destroys the same component again returns at
        // the check above and OnDestroy does not run twice.
        c.IsDestroyed = true;
        c.World.LayoutChanged();
        if (c is Behaviour b)
        {
            // A behaviour that never woke, such as one on an object that was never active, gets no
            // OnDestroy, but its token is cancelled all the same.
            if (b.IsAwake)
            {
                try
                {
                    b.OnDestroy();
                }
                catch (Exception e)
                {
                    Log.Exception(e, $"OnDestroy of {b}");
                }
            }

            b.CancelDestroyToken();
        }
    }

    private void CancelDestroyToken() => DestroyCancellation.Cancel(ref _destroyCancellation, Name);
}
