namespace Engine.Di;

/// <summary>Called every fixed step while the container that binds it under this interface lives.</summary>
public interface IFixedTickable
{
    void FixedTick();
}
