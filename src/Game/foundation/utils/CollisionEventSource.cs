using Engine.Core;
using Engine.Physics;

namespace Halvrick.Utils;

/// <summary>
/// Relays the physics callbacks of its object as events, so plain classes (the vehicle's contact relay,
/// the bomb bonus) can hear of contacts without being components.
/// </summary>
public sealed class CollisionEventSource : Behaviour, ICollisionEnterHandler, ITriggerEnterHandler
{
    public event Action<Collision>? CollisionEntered;

    public event Action<Collider>? TriggerEntered;

    public void OnCollisionEnter(Collision collision) => CollisionEntered?.Invoke(collision);

    public void OnTriggerEnter(Collider other) => TriggerEntered?.Invoke(other);
}
