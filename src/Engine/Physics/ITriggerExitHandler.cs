namespace Engine.Physics;

/// <summary>Implemented by components that react when a collider and a trigger stop overlapping (also when either is disabled or destroyed).</summary>
public interface ITriggerExitHandler
{
    void OnTriggerExit(Collider other);
}
