namespace Halvrick.Utils;

/// <summary>
/// A handle that runs its action when disposed. It runs the action once only: a handle disposed
/// both by its owner's collector and by hand must not remove a second registration of an equal
/// handler that someone else still relies on.
/// </summary>
public sealed class Disposable : IDisposable
{
    private Action? _onDispose;

    public Disposable(Action? onDispose) => _onDispose = onDispose;

    public bool IsDisposed { get; private set; }

    public void Dispose()
    {
        if (IsDisposed)
        {
            return;
        }

        // Marked first so an action that throws is still not run a second time.
        IsDisposed = true;
        var action = _onDispose;
        _onDispose = null;
        action?.Invoke();
    }
}
