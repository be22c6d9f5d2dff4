namespace Engine.Physics;

/// <summary>Implemented by components that react when a collider and a trigger start to overlap.</summary>
public interface ITriggerEnterHandler
{
    void OnTriggerEnter(Collider other);
}
