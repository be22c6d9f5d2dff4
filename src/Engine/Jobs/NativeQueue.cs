using System.Collections.Concurrent;

namespace Engine.Jobs;

/// <summary>
/// A first-in first-out buffer with an owner who frees it. Enqueueing is safe from many workers at once,
/// so the iterations of a parallel job can all write into one queue. Copies of the struct share it.
/// </summary>
public struct NativeQueue<T> : IDisposable
    where T : struct
{
    private Storage? _storage;

    public NativeQueue(Allocator allocator)
    {
        _storage = new Storage();
        Allocator = allocator;
    }

    public readonly Allocator Allocator { get; }

    public readonly bool IsCreated => _storage is { Items: not null };

    public readonly int Count => _storage?.Items?.Count ?? 0;

    public readonly bool IsEmpty => Count == 0;

    private readonly ConcurrentQueue<T> Items => _storage?.Items ?? throw new ObjectDisposedException(nameof(NativeQueue<T>), "The queue was freed or never made.");

    public readonly void Enqueue(T item) => Items.Enqueue(item);

    public readonly bool TryDequeue(out T item) => Items.TryDequeue(out item);

    public readonly T Dequeue() => Items.TryDequeue(out var item) ? item : throw new InvalidOperationException("The queue is empty.");

    public readonly void Clear() => Items.Clear();

    public readonly T[] ToArray() => Items.ToArray();

    public void Dispose()
    {
        if (_storage is not null)
        {
            _storage.Items = null;
        }

        _storage = null;
    }

    private sealed class Storage
    {
        public ConcurrentQueue<T>? Items = new();
    }
}
