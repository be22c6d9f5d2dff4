namespace Engine.Physics;

/// <summary>Implemented by components that react when two solid colliders start to touch.</summary>
public interface ICollisionEnterHandler
{
    void OnCollisionEnter(Collision collision);
}
