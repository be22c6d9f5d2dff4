namespace Engine.Di;

/// <summary>Called once by the container that binds it under this interface, when that container starts its hooks.</summary>
public interface IInitializable
{
    void Initialize();
}
