using Engine.Content;
using Halvrick.Pooling;

namespace Halvrick.Vehicles;

/// <summary>The game's resources as the catalogue's template references load them.</summary>
internal sealed class ContentResourceLoader(Resources resources) : IResourceLoader
{
    public T? Load<T>(string path)
        where T : class => resources.Load<T>(path);
}
