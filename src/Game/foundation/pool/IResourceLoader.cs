namespace Halvrick.Pooling;

/// <summary>Assets by resource path; the game's resource service answers it.</summary>
public interface IResourceLoader
{
    /// <summary>The asset at the path, or null when nothing of that type is there.</summary>
    T? Load<T>(string path)
        where T : class;
}
