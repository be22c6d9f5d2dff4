using System.Formats.Nrbf;
using System.IO.Compression;

namespace VoxelEngine;

/// <summary>
/// Reads the grid record and checks it before anything is allocated from its sizes: records come
/// from shipped assets and from the editable preference store, so every field is untrusted. The
/// decoder reads from a stream that knows its length, so it sizes the cell array once, from what the
/// stream can still hold, and that array becomes the grid's buffer: a record costs about its own cells.
/// </summary>
internal static class VoxelRecordReader
{
    /// <summary>The record's sizes and its cells, in an array of their own that the caller takes over.</summary>
    public static (int SizeX, int SizeY, int SizeZ, int[] Cells) Read(byte[] bytes)
    {
        using Stream payload = bytes[0] == VoxelRecordFormat.CompressedFlag
            ? InflatedRecordStream.Open(bytes)
            : new MemoryStream(bytes, 1, bytes.Length - 1, writable: false);

        SerializationRecord root;
        try
        {
            root = NrbfDecoder.Decode(payload, leaveOpen: true);
        }
        catch (Exception exception) when (exception is not VoxelRecordException and not OutOfMemoryException)
        {
            throw new VoxelRecordException($"Voxel record is not a readable object stream: {exception.Message}", exception);
        }

        if (root is not ClassRecord record)
        {
            throw new VoxelRecordException($"Voxel record holds a {root.RecordType} record where a grid object was expected.");
        }

        string typeName = record.TypeName.FullName;
        if (typeName != VoxelRecordFormat.ClassName)
        {
            throw new VoxelRecordException($"Voxel record holds an object of class '{typeName}'.");
        }

        int sizeX = ReadSize(record, VoxelRecordFormat.SizeXMember);
        int sizeY = ReadSize(record, VoxelRecordFormat.SizeYMember);
        int sizeZ = ReadSize(record, VoxelRecordFormat.SizeZMember);
        long cellCount = (long)sizeX * sizeY * sizeZ; // each side is capped, so this cannot wrap
        if (cellCount > VoxelRecordFormat.MaxCells)
        {
            throw new VoxelRecordException($"Voxel record of {sizeX}x{sizeY}x{sizeZ} exceeds {VoxelRecordFormat.MaxCells} cells.");
        }

        int[] cells = ReadCells(record, (int)cellCount, sizeX, sizeY, sizeZ);
        if (payload is InflatedRecordStream inflating)
        {
            inflating.RequireEnd();
        }

        return (sizeX, sizeY, sizeZ, cells);
    }

    private static int ReadSize(ClassRecord record, string member)
    {
        object? raw = GetMember(record, member);
        if (raw is not int size)
        {
            throw new VoxelRecordException($"Voxel record member {member} is {Describe(raw)}, not an Int32.");
        }

        if (size < 0 || size > VoxelRecordFormat.MaxSide)
        {
            throw new VoxelRecordException($"Voxel record member {member} = {size} is outside 0..{VoxelRecordFormat.MaxSide}.");
        }

        return size;
    }

    private static int[] ReadCells(ClassRecord record, int cellCount, int sizeX, int sizeY, int sizeZ)
    {
        object? raw = GetMember(record, VoxelRecordFormat.ArrayMember);
        if (raw is null && cellCount == 0)
        {
            return [];
        }

        if (raw is not SZArrayRecord<int> array)
        {
            throw new VoxelRecordException($"Voxel record member Array is {Describe(raw)}, not an Int32 array.");
        }

        // Compare before materialising: the declared length is what a forged record would inflate.
        if (array.Length != cellCount)
        {
            throw new VoxelRecordException($"Voxel record of {sizeX}x{sizeY}x{sizeZ} needs {cellCount} cells but its array holds {array.Length}.");
        }

        try
        {
            return array.GetArray(allowNulls: false);
        }
        catch (Exception exception) when (exception is not OutOfMemoryException)
        {
            throw new VoxelRecordException($"Voxel record array is unreadable: {exception.Message}", exception);
        }
    }

    private static object? GetMember(ClassRecord record, string member)
    {
        if (!record.HasMember(member))
        {
            throw new VoxelRecordException($"Voxel record has no member {member}.");
        }

        try
        {
            return record.GetRawValue(member);
        }
        catch (Exception exception) when (exception is not OutOfMemoryException)
        {
            throw new VoxelRecordException($"Voxel record member {member} is unreadable: {exception.Message}", exception);
        }
    }

    private static string Describe(object? value) => value switch
    {
        null => "null",
        SerializationRecord nested => $"a {nested.RecordType} record",
        _ => $"a {value.GetType().Name}",
    };
}
