namespace Engine.Physics;

/// <summary>Implemented by components that react when two solid colliders stop touching (also when either is disabled or destroyed).</summary>
public interface ICollisionExitHandler
{
    void OnCollisionExit(Collision collision);
}
