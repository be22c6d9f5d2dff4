namespace Engine.Physics;

/// <summary>Implemented by components that react when a collider and a trigger go on overlapping, once per physics step.</summary>
public interface ITriggerStayHandler
{
    void OnTriggerStay(Collider other);
}
