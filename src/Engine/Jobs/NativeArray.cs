using System.Runtime.CompilerServices;

namespace Engine.Jobs;

/// <summary>A fixed-length buffer with an owner who frees it; a job works on its own copy.</summary>
public struct NativeArray<T> : IDisposable
    where T : struct
{
    private T[]? _items;

    public NativeArray(int length, Allocator allocator)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(length);
        _items = new T[length];
        Allocator = allocator;
    }

    public NativeArray(ReadOnlySpan<T> source, Allocator allocator)
    {
        _items = source.ToArray();
        Allocator = allocator;
    }

    public readonly Allocator Allocator { get; }

    public readonly bool IsCreated => _items is not null;

    public readonly int Length => _items?.Length ?? 0;

    public readonly ref T this[int index]
    {
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        get => ref Items[index];
    }

    private readonly T[] Items => _items ?? throw new ObjectDisposedException(nameof(NativeArray<T>), "The buffer was freed or never made.");

    public readonly Span<T> AsSpan() => Items;

    public readonly T[] ToArray() => (T[])Items.Clone();

    public readonly void CopyFrom(ReadOnlySpan<T> source) => source.CopyTo(Items);

    public readonly NativeArray<T> Copy(Allocator allocator) => new(Items, allocator);

    public void Dispose() => _items = null;
}
