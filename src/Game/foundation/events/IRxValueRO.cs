namespace Halvrick.Utils;

/// <summary>The read-only face of an observable value, the form holders hand out.</summary>
public interface IRxValueRO<T>
{
    T Value { get; }

    /// <summary>Hears of every later change; the handler is not called for the value held now.</summary>
    IDisposable Subscribe(Action<T> handler);

    /// <summary>Hears of every later change together with the value it replaced.</summary>
    IDisposable SubscribeCached(Action<T, T> handler)
    {
        var last = Value;
        return Subscribe(value =>
        {
            var previous = last;
            last = value;
            handler.SafeInvoke(previous, value);
        });
    }
}
