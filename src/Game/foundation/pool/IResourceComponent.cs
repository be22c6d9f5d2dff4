namespace Halvrick.Pooling;

/// <summary>Told just before the copy it sits on is taken down by its <see cref="ResourceComponent"/>.</summary>
public interface IResourceComponent
{
    void Unload();
}
