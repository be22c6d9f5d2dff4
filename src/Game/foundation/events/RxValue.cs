namespace Halvrick.Utils;

/// <summary>
/// A value that tells its subscribers when it changes. Writing an equal value is a no-op, so
/// subscribers can treat every call as a real change.
/// </summary>
public sealed class RxValue<T> : IRxValue<T>
{
    private T _currentValue;
    private Action<T>? _changeEvent;

    public RxValue(T value) => _currentValue = value;

    public T Value
    {
        get => _currentValue;
        set => SetValue(value);
    }

    public void SetValue(T value)
    {
        // The type's own equality: for float a NaN equals a NaN, so re-writing NaN is silent.
        if (EqualityComparer<T>.Default.Equals(value, _currentValue))
        {
            return;
        }

        // Stored before notifying so a subscriber that reads Value sees the new one.
        _currentValue = value;
        _changeEvent.SafeInvoke(value);
    }

    public IDisposable Subscribe(Action<T> handler)
    {
        ArgumentNullException.ThrowIfNull(handler);
        _changeEvent += handler;
        return new Disposable(() => _changeEvent -= handler);
    }

    public override string ToString() => _currentValue?.ToString() ?? string.Empty;
}
