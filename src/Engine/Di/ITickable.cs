namespace Engine.Di;

/// <summary>Called every frame in the update phase while the container that binds it under this interface lives.</summary>
public interface ITickable
{
    void Tick();
}
