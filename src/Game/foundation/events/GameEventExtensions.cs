using Halvrick.Utils;

namespace Halvrick.Events;

/// <summary>Subscriptions to event objects as handles, so they can be collected with the rest of an owner's.</summary>
public static class GameEventExtensions
{
    public static IDisposable SubscribeRx(this GameEvent gameEvent, Action action)
    {
        gameEvent.Subscribe(action);
        return new Disposable(() => gameEvent.Unsubscribe(action));
    }

    /// <summary>For listeners that care that the event happened, not what it carried.</summary>
    public static IDisposable SubscribeRx<T>(this GameEvent<T> gameEvent, Action action)
    {
        void Wrapper(T _) => action();
        Action<T> wrapper = Wrapper;
        gameEvent.Subscribe(wrapper);
        return new Disposable(() => gameEvent.Unsubscribe(wrapper));
    }

    public static IDisposable SubscribeRx<T>(this GameEvent<T> gameEvent, Action<T> handler)
    {
        gameEvent.Subscribe(handler);
        return new Disposable(() => gameEvent.Unsubscribe(handler));
    }

    public static IDisposable SubscribeRx<T1, T2>(this GameEvent<T1, T2> gameEvent, Action<T1, T2> handler)
    {
        gameEvent.Subscribe(handler);
        return new Disposable(() => gameEvent.Unsubscribe(handler));
    }
}
