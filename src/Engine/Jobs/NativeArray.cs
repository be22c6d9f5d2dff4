using System.Runtime.CompilerServices;

namespace Engine.Jobs;

/// <summary>
/// A fixed-length buffer with an owner who frees it; a job works on its own copy. Copies of the struct
/// share the buffer, so freeing through any of them (the job system frees job-lifetime buffers) frees it
/// for all, and a later use fails loudly instead of reading stale data.
/// </summary>
public struct NativeArray<T> : IDisposable
    where T : struct
{
    private Storage? _storage;

    public NativeArray(int length, Allocator allocator)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(length);
        _storage = new Storage(new T[length]);
        Allocator = allocator;
    }

    public NativeArray(ReadOnlySpan<T> source, Allocator allocator)
    {
        _storage = new Storage(source.ToArray());
        Allocator = allocator;
    }

    private NativeArray(Storage storage, Allocator allocator)
    {
        _storage = storage;
        Allocator = allocator;
    }

    public readonly Allocator Allocator { get; }

    /// <summary>
    /// A buffer made of <paramref name="items"/> itself, not a copy: for data read straight into an array of
    /// its own, whose reader lets go of it. Nobody else may keep writing into the array.
    /// </summary>
    public static NativeArray<T> TakeOver(T[] items, Allocator allocator)
    {
        ArgumentNullException.ThrowIfNull(items);
        return new NativeArray<T>(new Storage(items), allocator);
    }

    public readonly bool IsCreated => _storage?.Items is not null;

    public readonly int Length => _storage?.Items?.Length ?? 0;

    public readonly ref T this[int index]
    {
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        get => ref Items[index];
    }

    private readonly T[] Items => _storage?.Items ?? throw new ObjectDisposedException(nameof(NativeArray<T>), "The buffer was freed or never made.");

    public readonly Span<T> AsSpan() => Items;

    public readonly T[] ToArray() => (T[])Items.Clone();

    public readonly void CopyFrom(ReadOnlySpan<T> source) => source.CopyTo(Items);

    public readonly NativeArray<T> Copy(Allocator allocator) => new(Items, allocator);

    public void Dispose()
    {
        if (_storage is not null)
        {
            _storage.Items = null;
        }

        _storage = null;
    }

    private sealed class Storage(T[] items)
    {
        public T[]? Items = items;
    }
}
