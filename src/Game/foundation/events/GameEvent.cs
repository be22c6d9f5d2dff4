namespace Halvrick.Events;

/// <summary>
/// A plain event object: one multicast call, no isolation. A throwing subscriber stops the later
/// ones and the error reaches the invoker.
/// </summary>
public sealed class GameEvent
{
    private Action? _event;

    public void Subscribe(Action handler) => _event += handler;

    public void Unsubscribe(Action handler) => _event -= handler;

    public void Invoke() => _event?.Invoke();
}
