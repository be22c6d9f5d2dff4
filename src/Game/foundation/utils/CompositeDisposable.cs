namespace Halvrick.Utils;

/// <summary>
/// Collects the handles of one owner and disposes them in insertion order. It empties itself and
/// stays usable, so an owner can fill it on every show and dispose it on every hide.
/// </summary>
public sealed class CompositeDisposable : IDisposable
{
    private readonly List<IDisposable> _disposables = [];

    public int Count => _disposables.Count;

    public void Add(IDisposable disposable)
    {
        ArgumentNullException.ThrowIfNull(disposable);
        _disposables.Add(disposable);
    }

    public void AddRange(IEnumerable<IDisposable> disposables)
    {
        foreach (var disposable in disposables)
        {
            Add(disposable);
        }
    }

    public void AddRange(params IDisposable[] disposables) => AddRange((IEnumerable<IDisposable>)disposables);

    /// <summary>Takes a handle out without disposing it.</summary>
    public bool Remove(IDisposable disposable) => _disposables.Remove(disposable);

    /// <summary>
    /// Disposes every handle in order. A handle that throws lets the error through and stops the
    /// pass; the handles already disposed (the thrower included) leave the list, so they are never
    /// disposed twice, and the next call carries on with the ones after it.
    /// </summary>
    public void Dispose()
    {
        if (_disposables.Count == 0)
        {
            return;
        }

        var pending = _disposables.ToArray();
        _disposables.Clear();
        for (var i = 0; i < pending.Length; i++)
        {
            try
            {
                pending[i].Dispose();
            }
            catch
            {
                // Ahead of anything a handle added during the pass, to keep insertion order.
                _disposables.InsertRange(0, pending.Skip(i + 1));
                throw;
            }
        }
    }
}
