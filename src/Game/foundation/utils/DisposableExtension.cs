/*
 * Hands handles to a composite at the end of a call chain; the composite disposes them in
 * insertion order.
 */
namespace Halvrick.Utils;

public static class DisposableExtension
{
    public static void AddTo(this IDisposable disposable, CompositeDisposable composite) => composite.Add(disposable);

    public static void AddTo(this IEnumerable<IDisposable> disposables, CompositeDisposable composite) => composite.AddRange(disposables);
}
