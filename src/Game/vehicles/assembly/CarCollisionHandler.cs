using Engine.Di;
using Engine.Physics;
using Halvrick.Events;
using Halvrick.Utils;

namespace Halvrick.Vehicles;

/// <summary>
/// The vehicle's contact relay: every contact and trigger volume of its root object, and the two kinds the
/// game cares about, contacts with the monster and trigger volumes that carry an <see cref="ITrigger"/>.
/// Plain multicast calls: a throwing subscriber stops the later ones and reaches the physics callback.
/// </summary>
public sealed class CarCollisionHandler : IInitializable, IDisposable
{
    /// <summary>The monster's layer.</summary>
    public const int MonsterLayer = 3;

    private readonly CollisionEventSource _source;
    private bool _subscribed;

    public CarCollisionHandler(CollisionEventSource source) => _source = source ?? throw new ArgumentNullException(nameof(source));

    public event Action<Collision>? OnCollisionEnterEvent;

    /// <summary>After <see cref="OnCollisionEnterEvent"/>, with the same contact, when the other object is on the monster's layer.</summary>
    public event Action<Collision>? OnMonsterCollisionEvent;

    /// <summary>Made with the handler; subscribers use its own Subscribe and Unsubscribe.</summary>
    public GameEvent<Collider> OnTriggerEnterEvent { get; } = new();

    /// <summary>After <see cref="OnTriggerEnterEvent"/> when the volume's object carries an <see cref="ITrigger"/>.</summary>
    public event Action<ITrigger>? OnITriggerEnterEvent;

    public void Initialize()
    {
        if (_subscribed)
        {
            return;
        }

        _subscribed = true;
        _source.CollisionEntered += OnCollisionEntered;
        _source.TriggerEntered += OnTriggerEntered;
    }

    public void Dispose()
    {
        if (!_subscribed)
        {
            return;
        }

        _subscribed = false;
        _source.CollisionEntered -= OnCollisionEntered;
        _source.TriggerEntered -= OnTriggerEntered;
    }

    private void OnTriggerEntered(Collider other)
    {
        OnTriggerEnterEvent.Invoke(other);
        if (other.GameObject.GetComponent<ITrigger>() is { } trigger)
        {
            OnITriggerEnterEvent?.Invoke(trigger);
        }
    }

    private void OnCollisionEntered(Collision collision)
    {
        OnCollisionEnterEvent?.Invoke(collision);
        if (collision.GameObject.Layer == MonsterLayer)
        {
            OnMonsterCollisionEvent?.Invoke(collision);
        }
    }
}
