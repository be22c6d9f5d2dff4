using System.Runtime.CompilerServices;
using Engine.Jobs;

namespace VoxelEngine;

/// <summary>
/// A dense 3-D grid over one flat buffer; cell (x, y, z) lives at x + SizeX·(y + z·SizeY).
/// Copies of the value share the buffer; whoever allocated it frees it with <see cref="Dispose"/>.
/// The default value is the empty grid (all sizes 0, no buffer).
/// </summary>
public struct NativeArray3d<T> : IDisposable
    where T : struct
{
    public int SizeX;
    public int SizeY;
    public int SizeZ;
    public NativeArray<T> NativeArray;

    public NativeArray3d(int sizeX, int sizeY, int sizeZ)
    {
        int length = CheckedLength(sizeX, sizeY, sizeZ);
        SizeX = sizeX;
        SizeY = sizeY;
        SizeZ = sizeZ;
        NativeArray = new NativeArray<T>(length, Allocator.Persistent);
    }

    public NativeArray3d(int sizeX, int sizeY, int sizeZ, T[] array)
    {
        ArgumentNullException.ThrowIfNull(array);
        RequireLength(sizeX, sizeY, sizeZ, array.Length);
        SizeX = sizeX;
        SizeY = sizeY;
        SizeZ = sizeZ;
        NativeArray = new NativeArray<T>(array, Allocator.Persistent);
    }

    /// <summary>Takes over <paramref name="buffer"/> without copying it.</summary>
    public NativeArray3d(int sizeX, int sizeY, int sizeZ, NativeArray<T> buffer)
    {
        // A buffer shorter than the sizes would let the unchecked indexer run past the cells
        // callers believe are there, so the two must agree up front.
        RequireLength(sizeX, sizeY, sizeZ, buffer.Length);
        SizeX = sizeX;
        SizeY = sizeY;
        SizeZ = sizeZ;
        NativeArray = buffer;
    }

    public readonly bool IsCreated => NativeArray.IsCreated;

    public readonly int Length => NativeArray.Length;

    /// <summary>Callers stay inside the sizes themselves (or ask <see cref="IsCoordsValid"/>).</summary>
    public readonly ref T this[int x, int y, int z]
    {
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        get => ref NativeArray[x + (SizeX * (y + (z * SizeY)))];
    }

    public readonly bool IsCoordsValid(int x, int y, int z) =>
        x >= 0 && x < SizeX && y >= 0 && y < SizeY && z >= 0 && z < SizeZ;

    public readonly int CoordToIndex(int x, int y, int z) => x + (SizeX * (y + (z * SizeY)));

    public readonly T[] ToArray() => NativeArray.IsCreated ? NativeArray.ToArray() : [];

    public readonly NativeArray<T> AllocateNativeDataCopy(Allocator allocator) =>
        NativeArray.IsCreated ? NativeArray.Copy(allocator) : new NativeArray<T>(0, allocator);

    public readonly NativeArray3d<T> Copy(Allocator allocator) =>
        new(SizeX, SizeY, SizeZ, AllocateNativeDataCopy(allocator));

    public void Dispose()
    {
        if (NativeArray.IsCreated)
        {
            NativeArray.Dispose();
        }
    }

    /// <summary>The cell count of the sizes, refusing negative sizes and products past int range.</summary>
    public static int CheckedLength(int sizeX, int sizeY, int sizeZ)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(sizeX);
        ArgumentOutOfRangeException.ThrowIfNegative(sizeY);
        ArgumentOutOfRangeException.ThrowIfNegative(sizeZ);
        long xy = (long)sizeX * sizeY;
        // Stepwise so the three-way product cannot wrap a long either.
        long length = xy > int.MaxValue ? long.MaxValue : xy * sizeZ;
        if (length > int.MaxValue)
        {
            throw new ArgumentOutOfRangeException(nameof(sizeX), $"A grid of {sizeX}x{sizeY}x{sizeZ} has more cells than one buffer can hold.");
        }

        return (int)length;
    }

    private static void RequireLength(int sizeX, int sizeY, int sizeZ, int length)
    {
        int expected = CheckedLength(sizeX, sizeY, sizeZ);
        if (expected != length)
        {
            throw new ArgumentException($"A grid of {sizeX}x{sizeY}x{sizeZ} needs {expected} cells, the buffer holds {length}.");
        }
    }
}
