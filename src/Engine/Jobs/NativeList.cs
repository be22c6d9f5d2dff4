/*
 * Keeps a backing array and a count of used slots in one heap object, which the struct merely
 * points to; that is why adding and removing can be readonly members and show through other
 * copies. Reads and writes of elements go through Live, which throws once the storage is freed or
 * was never made, while the size properties answer zero instead. Slots past the count are spare
 * room and stay out of reach of the indexer and the spans. Growth swaps in a larger array, so a
 * reference or span taken earlier still points at the old one.
 */
using System.Runtime.CompilerServices;

namespace Engine.Jobs;

/// <summary>
/// A growable buffer with an owner who frees it. Copies of the struct share the list. Not safe for
/// writers on several threads at once: parallel jobs collect into a <see cref="NativeQueue{T}"/>.
/// </summary>
public struct NativeList<T> : IDisposable
    where T : struct
{
    private Storage? _storage;

    public NativeList(int initialCapacity, Allocator allocator)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(initialCapacity);
        // At least four slots, because Add grows by doubling and an empty array would double to
        // zero.
        _storage = new Storage(new T[Math.Max(initialCapacity, 4)]);
        Allocator = allocator;
    }

    public NativeList(Allocator allocator)
        : this(4, allocator)
    {
    }

    public readonly Allocator Allocator { get; }

    public readonly bool IsCreated => _storage is { Items: not null };

    public readonly int Length => _storage is { Items: not null } s ? s.Count : 0;

    public readonly int Capacity => _storage?.Items?.Length ?? 0;

    public readonly bool IsEmpty => Length == 0;

    public readonly ref T this[int index]
    {
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        get
        {
            var s = Live;
            // The unsigned cast turns a negative index into a huge one, so one comparison covers
            // both ends. It tests the count, since the array itself may be longer.
            if ((uint)index >= (uint)s.Count)
            {
                throw new IndexOutOfRangeException($"Index {index} is outside a list of {s.Count}.");
            }

            return ref s.Items![index];
        }
    }

    private readonly Storage Live => _storage is { Items: not null } s ? s : throw new ObjectDisposedException(nameof(NativeList<T>), "The list was freed or never made.");

    public readonly void Add(in T item)
    {
        var s = Live;
        if (s.Count == s.Items!.Length)
        {
            Array.Resize(ref s.Items, s.Items.Length * 2);
        }

        s.Items[s.Count++] = item;
    }

    public readonly void AddRange(ReadOnlySpan<T> items)
    {
        var s = Live;
        var needed = s.Count + items.Length;
        if (needed > s.Items!.Length)
        {
            // Doubling keeps repeated appends cheap, but a large batch may need more: 3 items in 4
            // slots plus 10 gives 13, not 8.
            Array.Resize(ref s.Items, Math.Max(needed, s.Items.Length * 2));
        }

        items.CopyTo(s.Items.AsSpan(s.Count));
        s.Count = needed;
    }

    /// <summary>Removes an element by moving the last one into its place: constant time, order not kept.</summary>
    public readonly void RemoveAtSwapBack(int index)
    {
        var s = Live;
        if ((uint)index >= (uint)s.Count)
        {
            throw new IndexOutOfRangeException($"Index {index} is outside a list of {s.Count}.");
        }

        s.Items![index] = s.Items[--s.Count];
        // The vacated slot is wiped so that references held inside T are not kept alive. When the
        // last element is removed, the move above copies it onto itself and this erases it.
        s.Items[s.Count] = default;
    }

    public readonly void Clear()
    {
        var s = Live;
        Array.Clear(s.Items!, 0, s.Count);
        s.Count = 0;
    }

    public readonly Span<T> AsSpan() => Live.Items.AsSpan(0, Live.Count);

    public readonly T[] ToArray() => AsSpan().ToArray();

    public readonly NativeArray<T> ToNativeArray(Allocator allocator) => new(AsSpan(), allocator);

    public void Dispose()
    {
        if (_storage is not null)
        {
            // Emptying the shared storage is what makes other copies see the list as freed;
            // clearing the field below affects only this copy. A second call does nothing.
            _storage.Items = null;
            _storage.Count = 0;
        }

        _storage = null;
    }

    private sealed class Storage(T[] items)
    {
        public T[]? Items = items;
        public int Count;
    }
}
