using Autofac.Features.Metadata;

namespace Engine.Di;

/// <summary>
/// Every service bound under <typeparamref name="T"/> in this container and its parents, in binding order
/// (parents' bindings first). Asking for <see cref="IReadOnlyList{T}"/> gives the same list.
/// </summary>
public sealed class Ordered<T> : IReadOnlyList<T>
{
    private readonly T[] _items;

    public Ordered(IEnumerable<Meta<T>> bound)
    {
        // OrderBy is stable: bindings without a recorded order keep Autofac's order, after the others.
        _items = [.. bound.OrderBy(m => ScopeConventions.OrderOf(m.Metadata)).Select(m => m.Value)];
    }

    public int Count => _items.Length;

    public T this[int index] => _items[index];

    public IEnumerator<T> GetEnumerator() => ((IEnumerable<T>)_items).GetEnumerator();

    System.Collections.IEnumerator System.Collections.IEnumerable.GetEnumerator() => _items.GetEnumerator();
}
