/*
 * Keeps track of which root objects belong to which scene and builds, searches and unloads scenes
 * within one world. A Scene lists only its roots; descendants are reached through their transforms
 * and carry the same Scene reference. SceneManager holds the scenes and the named builders. A new
 * object without a parent arrives through AdoptRoot and normally lands in ActiveScene, which is
 * why LoadAdditive switches that property while a builder runs.
 */
namespace Engine.Core;

/// <summary>A set of root objects loaded together.</summary>
public sealed class Scene
{
    private readonly List<GameObject> _roots = [];

    internal Scene(World world, string name)
    {
        World = world;
        Name = name;
    }

    public World World { get; }

    public string Name { get; }

    public bool IsLoaded { get; internal set; } = true;

    public IReadOnlyList<GameObject> RootObjects => _roots;

    /// <summary>
    /// Runs lazily: the roots are copied when enumeration starts, and each object's children when
    /// the walk reaches it. A caller may change the tree while looping, but a root removed
    /// meanwhile is still returned.
    /// </summary>
    public IEnumerable<GameObject> AllObjects()
    {
        foreach (var root in _roots.ToArray())
        {
            foreach (var go in Walk(root))
            {
                yield return go;
            }
        }
    }

    public override string ToString() => Name;

    internal int IndexOfRoot(GameObject go) => _roots.IndexOf(go);

    /// <summary>
    /// Does not look for an earlier entry. The caller first takes the object out of its old scene,
    /// because SetScene overwrites the reference needed to find it.
    /// </summary>
    internal void AddRoot(GameObject go)
    {
        _roots.Add(go);
        go.SetScene(this);
    }

    internal void RemoveRoot(GameObject go) => _roots.Remove(go);

    private static IEnumerable<GameObject> Walk(GameObject go)
    {
        yield return go;
        foreach (var child in go.Transform.Children.ToArray())
        {
            foreach (var d in Walk(child.GameObject))
            {
                yield return d;
            }
        }
    }
}

/// <summary>The world's scenes: the active one new objects go to, additive loads, and the scene that outlives loads.</summary>
public sealed class SceneManager
{
    private readonly World _world;
    private readonly List<Scene> _scenes = [];
    /// <summary>
    /// Names are compared ordinally, so "Level" and "level" are two entries. Registering a name
    /// again replaces its builder.
    /// </summary>
    private readonly Dictionary<string, Action<Scene>> _builders = new(StringComparer.Ordinal);
    private Scene? _persistent;

    internal SceneManager(World world)
    {
        _world = world;
        // Needs _world to be set already, since CreateScene passes it to the new scene.
        ActiveScene = CreateScene("Main");
    }

    public Scene ActiveScene { get; set; }

    public IReadOnlyList<Scene> Scenes => _scenes;

    public event Action<Scene>? SceneLoaded;

    public event Action<Scene>? SceneUnloaded;

    /// <summary>
    /// Neither makes the scene active nor raises SceneLoaded. Names may repeat, as when one scene
    /// is loaded twice; Find then returns the earliest.
    /// </summary>
    public Scene CreateScene(string name)
    {
        var scene = new Scene(_world, name);
        _scenes.Add(scene);
        return scene;
    }

    /// <summary>Registers how a named scene is built, so it can be loaded by name.</summary>
    public void Register(string name, Action<Scene> build) => _builders[name] = build;

    public bool IsRegistered(string name) => _builders.ContainsKey(name);

    /// <summary>Builds a registered scene next to the loaded ones; its new objects go into it.</summary>
    public Scene LoadAdditive(string name)
    {
        if (!_builders.TryGetValue(name, out var build))
        {
            throw new InvalidOperationException($"No scene is registered under the name '{name}'.");
        }

        var scene = CreateScene(name);
        var previous = ActiveScene;
        ActiveScene = scene;
        try
        {
            build(scene);
        }
        finally
        {
            // Restored even if the builder throws, and before SceneLoaded, so root objects made by
            // listeners go to the previously active scene.
            ActiveScene = previous;
        }

        SceneLoaded?.Invoke(scene);
        return scene;
    }

    public Scene? Find(string name) => _scenes.FirstOrDefault(s => s.Name == name);

    /// <summary>Destroys a scene's objects at once and forgets the scene.</summary>
    public void Unload(Scene scene)
    {
        // A second unload does nothing, so SceneUnloaded is not raised again.
        if (!scene.IsLoaded)
        {
            return;
        }

        // Goes over a copy, because destroy callbacks may change the list of roots.
        foreach (var root in scene.RootObjects.ToArray())
        {
            GameObject.DestroyImmediate(root);
        }

        scene.IsLoaded = false;
        _scenes.Remove(scene);
        if (ActiveScene == scene)
        {
            // The unloaded scene has already left the list and cannot be picked. The persistent
            // scene is passed over: if only that one remains, a new "Main" is created and becomes
            // active.
            ActiveScene = _scenes.FirstOrDefault(s => s != _persistent) ?? CreateScene("Main");
        }

        SceneUnloaded?.Invoke(scene);
    }

    /// <summary>Moves a root object into the scene that no load or unload touches.</summary>
    public void DontDestroyOnLoad(GameObject go)
    {
        if (go.Transform.Parent is not null)
        {
            throw new InvalidOperationException("Only a root object can be kept across scene loads.");
        }

        _persistent ??= CreateScene("DontDestroyOnLoad");
        // For an object that is already persistent, removing and adding again leaves a single
        // entry, now at the end.
        go.Scene?.RemoveRoot(go);
        _persistent.AddRoot(go);
    }

    /// <summary>Moves a root object into another loaded scene of this world.</summary>
    public void MoveToScene(GameObject go, Scene scene)
    {
        if (go.Transform.Parent is not null)
        {
            throw new InvalidOperationException("Only a root object can move between scenes.");
        }

        if (!scene.IsLoaded || scene.World != _world)
        {
            throw new InvalidOperationException($"The scene {scene.Name} is not loaded in this world.");
        }

        // Returning early keeps the object's place among the roots.
        if (go.Scene == scene)
        {
            return;
        }

        go.Scene?.RemoveRoot(go);
        scene.AddRoot(go);
    }

    /// <summary>Every live object of every loaded scene.</summary>
    public IEnumerable<GameObject> AllObjects() => _scenes.ToArray().SelectMany(s => s.AllObjects());

    /// <summary>Every component of a type on active objects in the loaded scenes.</summary>
    public List<T> FindAll<T>(bool includeInactive = false)
        where T : class
    {
        var result = new List<T>();
        foreach (var scene in _scenes.ToArray())
        {
            foreach (var root in scene.RootObjects.ToArray())
            {
                // Each call appends to the same list, giving scene order, then root order, then
                // depth first.
                root.GetComponentsInChildren(result, includeInactive);
            }
        }

        return result;
    }

    public T? FindFirst<T>()
        where T : class
    {
        // Walks the live lists without copying, as the lookup runs no callbacks that could change
        // them. Only objects active in the hierarchy are searched.
        foreach (var scene in _scenes)
        {
            foreach (var root in scene.RootObjects)
            {
                var found = root.GetComponentInChildren<T>();
                if (found is not null)
                {
                    return found;
                }
            }
        }

        return null;
    }

    internal void AdoptRoot(GameObject go)
    {
        // An object that already belongs to a loaded scene stays there when it becomes a root. A
        // new one has no scene yet and goes to the active scene, as does one whose scene was
        // unloaded.
        var scene = go.Scene is { IsLoaded: true } own ? own : ActiveScene;
        scene.AddRoot(go);
    }
}
