using Engine.Core;
using Engine.Physics;

namespace Halvrick.Utils;

/// <summary>Logs each collider that enters its trigger and relays it, for wiring a scene's trigger to anything by hand.</summary>
public sealed class TriggerHandler : Behaviour, ITriggerEnterHandler
{
    public event Action<Collider>? TriggerEnterEvent;

    public void OnTriggerEnter(Collider other)
    {
        ArgumentNullException.ThrowIfNull(other);
        Log.Info("Trigger " + Name + ", " + other.Name);
        TriggerEnterEvent?.Invoke(other);
    }
}
