using Engine.Core;

namespace Halvrick.Pooling;

/// <summary>Makes one copy of a resource's template under itself on demand and takes it down again.</summary>
public sealed class ResourceComponent : Component
{
    public ScriptableResource? Win { get; set; }

    public GameObject? InstantiatedObject { get; private set; }

    public T? GetOrLoad<T>()
        where T : class
    {
        if (InstantiatedObject is not { IsDestroyed: false })
        {
            InstantiatedObject = null;

            // Not cached in the asset: the copy is what we keep, the template may be released.
            var template = Win?.GetTemplate(cache: false);
            if (template is not null)
            {
                InstantiatedObject = template.Instantiate(Transform);
            }
        }

        return Get<T>();
    }

    public T? Get<T>()
        where T : class => InstantiatedObject is { IsDestroyed: false } copy ? copy.GetComponent<T>() : null;

    public void Unload()
    {
        if (InstantiatedObject is null)
        {
            return;
        }

        if (!InstantiatedObject.IsDestroyed)
        {
            InstantiatedObject.GetComponent<IResourceComponent>()?.Unload();
            GameObject.Destroy(InstantiatedObject);
        }

        InstantiatedObject = null;
    }
}
