using System.IO.Compression;

namespace VoxelEngine;

/// <summary>
/// The voxel record: one flag byte (1 = the rest is gzip, anything else = plain), then the grid as
/// one object in the binary remoting format. Shipped models and saved level damage both use it.
/// </summary>
public static class NativeArray3dSerializer
{
    public static byte[] Serialize(NativeArray3d<int> nativeArray, bool zip) => Serialize(nativeArray, zip, CompressionLevel.Optimal);

    /// <summary>
    /// As <see cref="Serialize(NativeArray3d{int}, bool)"/>, compressed as hard as <paramref name="level"/> says:
    /// every level reads back the same, the faster ones give larger records.
    /// </summary>
    public static byte[] Serialize(NativeArray3d<int> nativeArray, bool zip, CompressionLevel level) =>
        Serialize(nativeArray.SizeX, nativeArray.SizeY, nativeArray.SizeZ, nativeArray.IsCreated ? nativeArray.NativeArray.AsSpan() : [], zip, level);

    /// <summary>The record of a grid given by its sizes and cells, x fastest, as a grid of them would give it.</summary>
    public static byte[] Serialize(int sizeX, int sizeY, int sizeZ, ReadOnlySpan<int> cells, bool zip, CompressionLevel level)
    {
        if (NativeArray3d<int>.CheckedLength(sizeX, sizeY, sizeZ) != cells.Length)
        {
            throw new ArgumentException($"A grid of {sizeX}x{sizeY}x{sizeZ} has not {cells.Length} cells.", nameof(cells));
        }

        using var output = new MemoryStream();
        if (zip)
        {
            output.WriteByte(VoxelRecordFormat.CompressedFlag);
            // The compressor must be closed before the bytes are taken, or the gzip trailer is missing.
            using (var gzip = new GZipStream(output, level, leaveOpen: true))
            {
                VoxelRecordWriter.Write(gzip, sizeX, sizeY, sizeZ, cells);
            }
        }
        else
        {
            output.WriteByte(VoxelRecordFormat.PlainFlag);
            VoxelRecordWriter.Write(output, sizeX, sizeY, sizeZ, cells);
        }

        return output.ToArray();
    }

    /// <summary>
    /// A new grid (long-lived buffer, the caller disposes it) read from a voxel record. Absent or
    /// empty bytes give the empty grid.
    /// </summary>
    /// <exception cref="VoxelRecordException">The record is unreadable, of the wrong shape or too large.</exception>
    public static NativeArray3d<int> Deserialize(byte[]? bytes)
    {
        if (bytes is null || bytes.Length == 0)
        {
            return default;
        }

        // The reader's array is the record's own: the grid takes it over rather than copying it.
        var (sizeX, sizeY, sizeZ, cells) = VoxelRecordReader.Read(bytes);
        return new NativeArray3d<int>(sizeX, sizeY, sizeZ, Engine.Jobs.NativeArray<int>.TakeOver(cells, Engine.Jobs.Allocator.Persistent));
    }

    /// <summary>As <see cref="Deserialize"/>, but a bad record gives the empty grid and the reason.</summary>
    public static bool TryDeserialize(byte[]? bytes, out NativeArray3d<int> grid, out string? error)
    {
        try
        {
            grid = Deserialize(bytes);
            error = null;
            return true;
        }
        catch (VoxelRecordException exception)
        {
            grid = default;
            error = exception.Message;
            return false;
        }
    }

    /// <summary>The record's object as it travels in the stream; members in stream order.</summary>
    [Serializable]
    public sealed class NativeArray3dSerializationData<T>
    {
        public int SizeX;
        public int SizeY;
        public int SizeZ;
        public T[] Array = [];
    }
}
