namespace Engine.Core;

/// <summary>
/// Something that makes an object tree: the engine's prefab. The tree is built inactive, so every
/// component is set up before any of them wakes; then the root is switched on.
/// </summary>
public abstract class Template
{
    protected Template(string name) => Name = name;

    public string Name { get; }

    /// <summary>Whether the made root is switched on after building.</summary>
    public bool ActiveOnCreate { get; init; } = true;

    /// <summary>Makes a copy. <paramref name="beforeActivate"/> sees the finished tree before anything in it wakes (injection goes there).</summary>
    public GameObject Instantiate(Transform? parent = null, Action<GameObject>? beforeActivate = null, World? world = null)
    {
        var root = new GameObject(Name, parent, world ?? parent?.World ?? World.Current);
        root.SetActive(false);
        try
        {
            Build(root);
            beforeActivate?.Invoke(root);
        }
        catch
        {
            // A copy that could not be finished must not stay behind, switched off, in the scene.
            GameObject.DestroyImmediate(root);
            throw;
        }

        if (ActiveOnCreate)
        {
            root.SetActive(true);
        }

        return root;
    }

    public GameObject Instantiate(System.Numerics.Vector3 position, System.Numerics.Quaternion rotation, Transform? parent = null)
    {
        var go = Instantiate(parent, g => g.Transform.SetPositionAndRotation(position, rotation));
        return go;
    }

    /// <summary>Fills the fresh, inactive root with its components and children.</summary>
    protected abstract void Build(GameObject root);

    public override string ToString() => Name;
}

/// <summary>A template written in code.</summary>
public sealed class CodeTemplate(string name, Action<GameObject> build) : Template(name)
{
    protected override void Build(GameObject root) => build(root);
}
