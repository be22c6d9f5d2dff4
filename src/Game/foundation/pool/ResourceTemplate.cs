using Engine.Core;

namespace Halvrick.Pooling;

/// <summary>A template named by its resource path inside other authored data, loaded on first use and kept.</summary>
public sealed class ResourceTemplate
{
    public string Path { get; set; } = "";

    public Template? Template { get; private set; }

    public Template? GetTemplate(IResourceLoader resources)
    {
        if (Template is null && !string.IsNullOrEmpty(Path))
        {
            Template = resources.Load<Template>(Path);
        }

        return Template;
    }
}
