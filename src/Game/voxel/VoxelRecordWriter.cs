using System.Buffers.Binary;
using System.Runtime.InteropServices;
using System.Text;

namespace VoxelEngine;

/// <summary>
/// Writes the grid record as the binary remoting format lays out one class instance with three
/// Int32 members and one Int32 array: header, library, class with member names and types, the
/// member values, the array the last member refers to, end of message.
/// </summary>
internal static class VoxelRecordWriter
{
    private const byte SerializedStreamHeader = 0;
    private const byte ClassWithMembersAndTypes = 5;
    private const byte MemberReference = 9;
    private const byte MessageEnd = 11;
    private const byte BinaryLibrary = 12;
    private const byte ArraySinglePrimitive = 15;

    private const byte BinaryTypePrimitive = 0;
    private const byte BinaryTypePrimitiveArray = 7;
    private const byte PrimitiveInt32 = 8;

    // Object ids as the standard writer hands them out: the root object, its library, then the array.
    private const int RootId = 1;
    private const int LibraryId = 2;
    private const int ArrayId = 3;

    public static void Write(Stream output, int sizeX, int sizeY, int sizeZ, ReadOnlySpan<int> cells)
    {
        using var writer = new BinaryWriter(output, Encoding.UTF8, leaveOpen: true);

        writer.Write(SerializedStreamHeader);
        writer.Write(RootId);
        writer.Write(-1); // header id
        writer.Write(1); // major version
        writer.Write(0); // minor version

        writer.Write(BinaryLibrary);
        writer.Write(LibraryId);
        writer.Write(VoxelRecordFormat.LibraryName); // BinaryWriter's 7-bit length prefix is the format's own

        writer.Write(ClassWithMembersAndTypes);
        writer.Write(RootId);
        writer.Write(VoxelRecordFormat.ClassName);
        writer.Write(4);
        writer.Write(VoxelRecordFormat.SizeXMember);
        writer.Write(VoxelRecordFormat.SizeYMember);
        writer.Write(VoxelRecordFormat.SizeZMember);
        writer.Write(VoxelRecordFormat.ArrayMember);
        writer.Write(BinaryTypePrimitive);
        writer.Write(BinaryTypePrimitive);
        writer.Write(BinaryTypePrimitive);
        writer.Write(BinaryTypePrimitiveArray);
        writer.Write(PrimitiveInt32);
        writer.Write(PrimitiveInt32);
        writer.Write(PrimitiveInt32);
        writer.Write(PrimitiveInt32);
        writer.Write(LibraryId);

        writer.Write(sizeX);
        writer.Write(sizeY);
        writer.Write(sizeZ);
        writer.Write(MemberReference);
        writer.Write(ArrayId);

        writer.Write(ArraySinglePrimitive);
        writer.Write(ArrayId);
        writer.Write(cells.Length);
        writer.Write(PrimitiveInt32);
        WriteInt32s(writer, cells);

        writer.Write(MessageEnd);
    }

    private static void WriteInt32s(BinaryWriter writer, ReadOnlySpan<int> cells)
    {
        if (BitConverter.IsLittleEndian)
        {
            writer.Write(MemoryMarshal.AsBytes(cells));
            return;
        }

        Span<byte> buffer = stackalloc byte[sizeof(int)];
        foreach (int cell in cells)
        {
            BinaryPrimitives.WriteInt32LittleEndian(buffer, cell);
            writer.Write(buffer);
        }
    }
}
