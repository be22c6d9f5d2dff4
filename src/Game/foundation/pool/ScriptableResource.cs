using Engine.Core;

namespace Halvrick.Pooling;

/// <summary>
/// An authored pointer to a template by resource path. It may drop its loaded template again so the
/// resource service can release the asset, and it may fill the pool when first loaded.
/// </summary>
public sealed class ScriptableResource(IResourceLoader resources, PoolingSystem? pool = null)
{
    public string Path { get; set; } = "";

    public string ResourcePath => Path;

    public int PreloadedCount { get; set; }

    public Template? Template { get; private set; }

    public void LoadTemplateFromResources()
    {
        if (Template is null && !string.IsNullOrEmpty(Path))
        {
            Template = resources.Load<Template>(Path);
        }
    }

    /// <summary>The template; without <paramref name="cache"/> this asset does not hold on to it afterwards.</summary>
    public Template? GetTemplate(bool cache)
    {
        LoadTemplateFromResources();
        var template = Template;
        if (!cache)
        {
            Template = null;
        }

        return template;
    }

    /// <summary>The template, kept: pooled copies are keyed by it, so it must stay the same object.</summary>
    public Template? GetPoolableTemplate()
    {
        LoadTemplateFromResources();
        return Template;
    }

    /// <summary>Loads the template once and tops up its idle copies to <see cref="PreloadedCount"/>.</summary>
    public void Load<T>()
        where T : Component, IPoolable
    {
        if (Template is not null)
        {
            return;
        }

        LoadTemplateFromResources();
        if (Template is null || PreloadedCount <= 0)
        {
            return;
        }

        if (pool is null)
        {
            Log.Warning($"The resource {Path} asks for {PreloadedCount} preloaded copies but has no pool.");
            return;
        }

        pool.Preload<T>(Template, PreloadedCount);
    }
}
