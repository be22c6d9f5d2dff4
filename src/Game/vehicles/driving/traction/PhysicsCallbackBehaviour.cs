using Engine.Core;
using Engine.Physics;

namespace Halvrick.Physics;

/// <summary>Republishes the collisions of its object, entering and staying alike, to whoever listens.</summary>
public sealed class PhysicsCallbackBehaviour : Behaviour, ICollisionEnterHandler, ICollisionStayHandler
{
    public event Action<Collision>? Collided;

    public void OnCollisionEnter(Collision collision) => Collided?.Invoke(collision);

    public void OnCollisionStay(Collision collision) => Collided?.Invoke(collision);
}
