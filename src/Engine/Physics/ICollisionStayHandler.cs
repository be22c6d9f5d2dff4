namespace Engine.Physics;

/// <summary>Implemented by components that react when two solid colliders go on touching, once per physics step while awake.</summary>
public interface ICollisionStayHandler
{
    void OnCollisionStay(Collision collision);
}
