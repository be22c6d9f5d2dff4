using System.Numerics;
using Engine.Core;

namespace Halvrick.Pooling;

/// <summary>
/// The global object pool: one unbounded stack of idle copies per template, shared by everything for
/// the whole run. Taking reuses the top idle copy or makes a new one; pushing switches a copy off and
/// stacks it. The pool never re-parents on its own, so a copy stays wherever its user last put it.
/// </summary>
public sealed class PoolingSystem(IResourceLoader? resources = null)
{
    private readonly Dictionary<int, Stack<IPoolable>> _globalPool = [];
    private readonly Dictionary<Template, int> _templateIds = new(ReferenceEqualityComparer.Instance);
    private Scene? _rootScene;
    private int _lastTemplateId;

    /// <summary>The key of a template's stack, given on first ask; 0 is never given, so it marks objects no pool made.</summary>
    public int GetTemplateId(Template template)
    {
        if (!_templateIds.TryGetValue(template, out var id))
        {
            id = ++_lastTemplateId;
            _templateIds.Add(template, id);
        }

        return id;
    }

    /// <summary>How many copies of the template lie idle, dead entries included.</summary>
    public int IdleCount(Template template) =>
        _templateIds.TryGetValue(template, out var id) && _globalPool.TryGetValue(id, out var stack) ? stack.Count : 0;

    public T? Pool<T>(Template? template)
        where T : Component, IPoolable
    {
        if (template is null)
        {
            return null;
        }

        var key = GetTemplateId(template);
        var copy = PopLive<T>(key, strictType: true) ?? Create<T>(template, key, null);
        copy?.GameObject.SetActive(true);
        return copy;
    }

    public T? Pool<T>(Template? template, Vector3 position, Quaternion rotation)
        where T : Component, IPoolable
    {
        if (template is null)
        {
            return null;
        }

        var key = GetTemplateId(template);
        var copy = PopLive<T>(key, strictType: true);
        if (copy is not null)
        {
            copy.Transform.Position = position;
            copy.Transform.Rotation = rotation;
        }
        else
        {
            copy = Create<T>(template, key, (position, rotation));
        }

        copy?.GameObject.SetActive(true);
        return copy;
    }

    /// <summary>Reuse only: the top idle copy of that key, or null; nothing is made.</summary>
    public T? Pool<T>(int templateId)
        where T : Component, IPoolable
    {
        var copy = PopLive<T>(templateId, strictType: false);
        copy?.GameObject.SetActive(true);
        return copy;
    }

    public T? Pool<T>(Template? template, Transform? parent, bool worldPosStays)
        where T : Component, IPoolable
    {
        var copy = Pool<T>(template);
        copy?.Transform.SetParent(parent, worldPosStays);
        return copy;
    }

    public T? Pool<T>(Template? template, Scene scene)
        where T : Component, IPoolable
    {
        var copy = Pool<T>(template, null, worldPosStays: true);
        if (copy is not null)
        {
            MoveToScene(copy.GameObject, scene);
        }

        return copy;
    }

    public T? Pool<T>(ScriptableTemplate? template)
        where T : Component, IPoolable => template is null ? null : Pool<T>(template.GetTemplate());

    public T? Pool<T>(ScriptableTemplate? template, Transform? parent, bool worldPosStays)
        where T : Component, IPoolable => template is null ? null : Pool<T>(template.GetTemplate(), parent, worldPosStays);

    public T? Pool<T>(ScriptableTemplate? template, Vector3 position, Quaternion rotation)
        where T : Component, IPoolable => template is null ? null : Pool<T>(template.GetTemplate(), position, rotation);

    public T? Pool<T>(ScriptableResource? resource)
        where T : Component, IPoolable => resource is null ? null : Pool<T>(resource.GetPoolableTemplate());

    public T? Pool<T>(ScriptableResource? resource, Transform? parent, bool worldPosStays)
        where T : Component, IPoolable => resource is null ? null : Pool<T>(resource.GetPoolableTemplate(), parent, worldPosStays);

    public T? Pool<T>(string? resourcePath)
        where T : Component, IPoolable
    {
        if (string.IsNullOrEmpty(resourcePath))
        {
            return null;
        }

        if (resources is null)
        {
            Log.Warning($"The pool has no resource loader; nothing was taken for {resourcePath}.");
            return null;
        }

        return Pool<T>(resources.Load<Template>(resourcePath));
    }

    /// <summary>Tops the template's idle copies up to <paramref name="count"/>, so a later take makes nothing.</summary>
    public void Preload<T>(Template? template, int count)
        where T : Component, IPoolable
    {
        if (template is null)
        {
            return;
        }

        var key = GetTemplateId(template);
        var missing = count - (_globalPool.TryGetValue(key, out var stack) ? stack.Count : 0);
        for (var i = 0; i < missing; i++)
        {
            var copy = Create<T>(template, key, null);
            if (copy is null)
            {
                return;
            }

            Push(copy);
        }
    }

    public void Push<T>(T? obj)
        where T : Component, IPoolable
    {
        if (!IsLive(obj))
        {
            return;
        }

        obj.GameObject.SetActive(false);
        if (obj is PoolableBehaviour poolable)
        {
            poolable.Pool ??= this;
        }

        if (!_globalPool.TryGetValue(obj.PoolId, out var stack))
        {
            stack = new Stack<IPoolable>();
            _globalPool.Add(obj.PoolId, stack);
        }

        foreach (var idle in stack)
        {
            if (ReferenceEquals(idle, obj))
            {
                return;
            }
        }

        stack.Push(obj);
    }

    public void Push<T>(T? obj, Transform? parent)
        where T : Component, IPoolable
    {
        if (!IsLive(obj))
        {
            return;
        }

        obj.Transform.SetParent(parent, worldPositionStays: true);
        Push(obj);
    }

    public void Push<T>(T? obj, Scene scene)
        where T : Component, IPoolable
    {
        if (!IsLive(obj))
        {
            return;
        }

        Push(obj, (Transform?)null);
        MoveToScene(obj.GameObject, scene);
    }

    /// <summary>Pushes to the root of the scene set by <see cref="SetRootScene"/>; before that, to the root of the scene the object is in.</summary>
    public void PushToMainSceneRoot<T>(T? obj)
        where T : Component, IPoolable
    {
        if (_rootScene is null)
        {
            Push(obj, (Transform?)null);
        }
        else
        {
            Push(obj, _rootScene);
        }
    }

    public void PushAllChilds(Component component, bool ignoreSelf)
    {
        foreach (var poolable in component.GameObject.GetComponentsInChildren<PoolableBehaviour>(includeInactive: true))
        {
            if (ignoreSelf && ReferenceEquals(poolable, component))
            {
                continue;
            }

            PushToMainSceneRoot(poolable);
        }
    }

    public void PushAllRoots(Scene scene)
    {
        foreach (var root in scene.RootObjects.ToArray())
        {
            var poolable = root.GetComponent<PoolableBehaviour>();
            if (poolable is not null)
            {
                PushToMainSceneRoot(poolable);
            }
        }
    }

    /// <summary>Destroys the idle copies of the template; copies in use are left alone and may still come back.</summary>
    public void Unload<T>(Template? template)
        where T : Component, IPoolable
    {
        if (template is null || !_templateIds.TryGetValue(template, out var key) || !_globalPool.TryGetValue(key, out var stack))
        {
            return;
        }

        foreach (var idle in stack)
        {
            if (IsLive(idle))
            {
                idle.Destroy();
            }
        }

        stack.Clear();
    }

    public void SetRootScene(Scene? scene) => _rootScene = scene;

    private static bool IsLive([System.Diagnostics.CodeAnalysis.NotNullWhen(true)] IPoolable? obj) =>
        obj is Component { IsAlive: true } component && component.GameObject.IsAlive;

    private static void MoveToScene(GameObject go, Scene scene)
    {
        if (!scene.IsLoaded || scene.World != go.World)
        {
            Log.Warning($"The scene {scene.Name} is not loaded in this world; {go.Name} stays where it is.");
            return;
        }

        if (go.Scene == scene || go.Transform.Parent is not null)
        {
            return;
        }

        go.World.Scenes.MoveToScene(go, scene);
    }

    private T? PopLive<T>(int key, bool strictType)
        where T : Component, IPoolable
    {
        if (!_globalPool.TryGetValue(key, out var stack) || !stack.TryPeek(out var top))
        {
            return null;
        }

        if (!IsLive(top))
        {
            // Destroyed while idle (usually with a parent it was left under): drop it, a new copy stands in.
            stack.Pop();
            return null;
        }

        if (top is not T typed)
        {
            // Left on the stack: a wrong-typed take is the caller's mistake and must not lose the copy.
            if (strictType)
            {
                throw new InvalidCastException($"The idle copies of pool {key} are {top.GetType().Name}, not {typeof(T).Name}.");
            }

            return null;
        }

        stack.Pop();
        return typed;
    }

    private T? Create<T>(Template template, int key, (Vector3 Position, Quaternion Rotation)? place)
        where T : Component, IPoolable
    {
        T? made = null;
        template.Instantiate(null, root =>
        {
            made = root.GetComponent<T>();
            if (made is null)
            {
                // Taken down before anything in it wakes, so a wrong template leaves no trace.
                GameObject.DestroyImmediate(root);
                return;
            }

            made.PoolId = key;
            if (made is PoolableBehaviour poolable)
            {
                poolable.Pool = this;
            }

            if (place is { } p)
            {
                root.Transform.SetPositionAndRotation(p.Position, p.Rotation);
            }
        });

        if (made is null)
        {
            Log.Error($"The template {template.Name} makes no {typeof(T).Name} on its root; the pool handed out nothing.");
        }

        return made;
    }
}
