namespace Halvrick.Events;

/// <summary>A plain event object with two arguments; see <see cref="GameEvent"/>.</summary>
public sealed class GameEvent<T1, T2>
{
    private Action<T1, T2>? _event;

    public void Subscribe(Action<T1, T2> handler) => _event += handler;

    public void Unsubscribe(Action<T1, T2> handler) => _event -= handler;

    public void Invoke(T1 first, T2 second) => _event?.Invoke(first, second);
}
