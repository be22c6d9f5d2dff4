namespace Halvrick.Events;

/// <summary>A plain event object with one argument; see <see cref="GameEvent"/>.</summary>
public sealed class GameEvent<T>
{
    private Action<T>? _event;

    public void Subscribe(Action<T> handler) => _event += handler;

    public void Unsubscribe(Action<T> handler) => _event -= handler;

    public void Invoke(T argument) => _event?.Invoke(argument);
}
