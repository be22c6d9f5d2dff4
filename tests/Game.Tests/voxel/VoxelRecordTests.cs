/*
 * Checks the stored form of a voxel grid: a flag byte, where 1 means gzip, followed by a .NET
 * binary serialization message holding three sizes and an Int32 array. A hand-laid hex record
 * fixes the layout, and bad records are made from it by cutting and patching, or built by the
 * helpers at the end. Deserialize must refuse these with VoxelRecordException, while
 * TryDeserialize returns false with the same message. Two tests also bound the memory that reading
 * allocates, counted on the calling thread. Grid disposes the arrays that the tests create.
 */
using System.IO.Compression;
using System.Text;
using Engine.Jobs;
using VoxelEngine;

namespace Game.Tests.Voxel;

public class VoxelRecordTests
{
    // A 2x1x1 grid holding 0x11223344 and 0x00FF0040, uncompressed, laid out record by record.
    private const string TwoCellRecordHex =
        "00" // flag: plain
        + "00" + "01000000" + "FFFFFFFF" + "01000000" + "00000000" // header: root 1, header -1, version 1.0
        + "0C" + "02000000" + "50" // library 2, name of 80 bytes
        + "636F6D2E74616D736F76696E2E766F78656C2D656E67696E652C2056657273696F6E3D302E302E30"
        + "2E302C2043756C747572653D6E65757472616C2C205075626C69634B6579546F6B656E3D6E756C6C"
        + "05" + "01000000" + "A101" // class with members and types, object 1, name of 161 bytes
        + "566F78656C456E67696E652E4E61746976654172726179336453657269616C697A65722B4E617469"
        + "76654172726179336453657269616C697A6174696F6E4461746160315B5B53797374656D2E496E74"
        + "33322C206D73636F726C69622C2056657273696F6E3D342E302E302E302C2043756C747572653D6E"
        + "65757472616C2C205075626C69634B6579546F6B656E3D623737613563353631393334653038395D"
        + "5D"
        + "04000000" // four members
        + "05" + "53697A6558" + "05" + "53697A6559" + "05" + "53697A655A" + "05" + "4172726179"
        + "00000007" // primitive, primitive, primitive, primitive array
        + "08080808" // all Int32
        + "02000000" // in library 2
        + "02000000" + "01000000" + "01000000" // SizeX 2, SizeY 1, SizeZ 1
        + "09" + "03000000" // Array refers to object 3
        + "0F" + "03000000" + "02000000" + "08" // Int32 array, object 3, two elements
        + "44332211" + "4000FF00"
        + "0B"; // end of message

    /// <summary>
    /// Must agree with the cell bytes near the end of TwoCellRecordHex, where each Int32 is
    /// little-endian: 0x11223344 appears as 44332211.
    /// </summary>
    private static readonly int[] _twoCells = [0x11223344, 0x00FF0040];

    [Fact]
    public void Writer_produces_the_hand_laid_record_and_the_decoder_reads_it_back()
    {
        byte[] expected = Convert.FromHexString(TwoCellRecordHex);
        using var grid = new Grid(new NativeArray3d<int>(2, 1, 1, _twoCells));

        // Comparing hex text shows a mismatch as digits that can be looked up in the constant.
        Assert.Equal(Convert.ToHexString(expected), Convert.ToHexString(NativeArray3dSerializer.Serialize(grid.Value, zip: false)));

        using var read = new Grid(NativeArray3dSerializer.Deserialize(expected));
        Assert.Equal((2, 1, 1), (read.Value.SizeX, read.Value.SizeY, read.Value.SizeZ));
        Assert.Equal(_twoCells, read.Value.ToArray());
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Round_trip_keeps_sizes_and_every_bit_of_every_cell(bool zip)
    {
        // The fixed seed gives the same cells on each run, so a failure can be repeated.
        var random = new Random(17);
        int[] cells = new int[3 * 4 * 5];
        for (int i = 0; i < cells.Length; i++)
        {
            // Every seventh cell, from index 0, is empty. The others may be negative, since the
            // top colour byte includes the sign bit.
            cells[i] = i % 7 == 0 ? 0 : random.Next(int.MinValue, int.MaxValue); // flag bits and bits 6-7 included
        }

        using var grid = new Grid(new NativeArray3d<int>(3, 4, 5, cells));
        byte[] bytes = NativeArray3dSerializer.Serialize(grid.Value, zip);

        Assert.Equal(zip ? 1 : 0, bytes[0]);
        using var read = new Grid(NativeArray3dSerializer.Deserialize(bytes));
        Assert.Equal((3, 4, 5), (read.Value.SizeX, read.Value.SizeY, read.Value.SizeZ));
        Assert.Equal(cells, read.Value.ToArray());
    }

    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    [InlineData(255)]
    public void Any_flag_but_one_means_plain(byte flag)
    {
        // The payload stays plain and only the flag changes, so a reader that took any nonzero
        // flag for gzip would fail on 2 and 255.
        byte[] bytes = Convert.FromHexString(TwoCellRecordHex);
        bytes[0] = flag;

        using var read = new Grid(NativeArray3dSerializer.Deserialize(bytes));
        Assert.Equal(_twoCells, read.Value.ToArray());
    }

    [Fact]
    public void Absent_or_empty_bytes_give_the_empty_grid_and_an_empty_grid_round_trips()
    {
        // Missing data is not an error: both inputs give a grid with zero sizes that was never
        // created, and disposing it must still work.
        foreach (byte[]? bytes in new[] { null, Array.Empty<byte>() })
        {
            NativeArray3d<int> grid = NativeArray3dSerializer.Deserialize(bytes);
            Assert.Equal((0, 0, 0, false), (grid.SizeX, grid.SizeY, grid.SizeZ, grid.IsCreated));
            grid.Dispose();
        }

        using var read = new Grid(NativeArray3dSerializer.Deserialize(NativeArray3dSerializer.Serialize(default, zip: true)));
        Assert.Equal((0, 0, 0, 0), (read.Value.SizeX, read.Value.SizeY, read.Value.SizeZ, read.Value.Length));
    }

    /// <summary>
    /// Each entry pairs a reason with bytes broken in one way. Several sizes are chosen to slip
    /// past a plain product check: -2 * -1 * 1 = 2 matches two cells, and 65536 * 65536 = 2^32
    /// wraps to 0 in an int and matches an empty array. A side of 1025 is one over the limit, while
    /// 1024 cubed keeps each side within it but asks for 2^30 cells.
    /// </summary>
    public static TheoryData<string, byte[]> BadRecords()
    {
        byte[] good = Convert.FromHexString(TwoCellRecordHex);
        // Compressed and the gzip entry add their own flag, so they take good[1..]. The renamed
        // class and member keep their lengths, so the length prefixes stay valid and only the name
        // is wrong. The float entry changes the first of the four member type codes, which belongs
        // to SizeX.
        var data = new TheoryData<string, byte[]>
        {
            { "array shorter than the sizes", Plain(2, 2, 2, new int[7]) },
            { "array longer than the sizes", Plain(1, 1, 1, new int[2]) },
            { "negative size", Plain(-1, 1, 0, []) },
            { "negative size with a matching product", Plain(-2, -1, 1, new int[2]) },
            { "product wraps to the array length", Plain(65536, 65536, 1, []) },
            { "side over the cap", Plain(1025, 1, 1, new int[1025]) },
            { "cell count over the cap", Plain(1024, 1024, 1024, []) },
            { "truncated plain record", good[..(good.Length / 2)] },
            { "record cut before its end marker", good[..^1] },
            { "truncated compressed record", Compressed(good[1..])[..40] },
            { "flagged compressed but not gzip", [1, .. good[1..]] },
            { "flag byte only", [0] },
            { "garbage", [0, 1, 2, 3, 4, 5, 6, 7, 8] },
            { "class of another name", Patch(good, "NativeArray3dSerializationData", "NativeArray3dSerializationDatb") },
            { "member missing", Patch(good, "SizeX", "SizeQ") },
            { "size stored as a float", PatchAt(good, IndexOf(good, [0x08, 0x08, 0x08, 0x08]), 0x0B) },
            { "root is an array", RootArray() },
            { "gzip bomb", Bomb() },
        };
        return data;
    }

    [Theory]
    [MemberData(nameof(BadRecords))]
    public void Bad_records_are_refused_with_a_record_error(string why, byte[] bytes)
    {
        var error = Assert.Throws<VoxelRecordException>(() => NativeArray3dSerializer.Deserialize(bytes));
        // The reason serves as the assertion message, naming the failing record.
        Assert.False(string.IsNullOrWhiteSpace(error.Message), why);

        // Both entry points must agree on a bad record, and the out grid must be left uncreated so
        // that a caller has nothing to release.
        Assert.False(NativeArray3dSerializer.TryDeserialize(bytes, out NativeArray3d<int> grid, out string? message));
        Assert.Equal((0, 0, 0, false), (grid.SizeX, grid.SizeY, grid.SizeZ, grid.IsCreated));
        Assert.Equal(error.Message, message);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_sound_record_costs_about_its_own_cells_to_read(bool zip)
    {
        // 4,194,304 cells of four bytes each, 16 MiB in all.
        const int cells = 256 * 256 * 64;
        var source = new int[cells];
        for (int i = 0; i < cells; i += 3)
        {
            source[i] = Utilities.ToVoxel((byte)i, 60, 40);
        }

        byte[] record = NativeArray3dSerializer.Serialize(256, 256, 64, source, zip, CompressionLevel.Fastest);
        // The count starts after the record is built, so it covers reading alone.
        long before = GC.GetAllocatedBytesForCurrentThread();
        using var read = new Grid(NativeArray3dSerializer.Deserialize(record));
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(source, read.Value.ToArray());
        // The lower bound shows that the cell storage itself is counted. The upper one leaves 256
        // KiB to spare, so a second full copy of the cells, another 16 MiB, would fail.
        Assert.InRange(allocated, (cells * 4L) - 1, (cells * 4L) + (256 * 1024));
    }

    /// <summary>
    /// The last four bytes of a gzip stream state the inflated length and can be set to anything,
    /// so these records claim too little or a plausible amount. 1024 * 1024 * 16 cells of four
    /// bytes are exactly the 64 MiB cap; with 100 MiB appended, the excess appears only once the
    /// reader has inflated past a valid record.
    /// </summary>
    public static TheoryData<string, byte[]> HostileRecords() => new()
    {
        { "200 MiB of zeros", Bomb() },
        { "zeros whose trailer claims a record's size", WithTrailer(Bomb(), 60 << 20) },
        { "a record at the cap followed by 100 MiB more", WithTrailer(CompressedWithTail(Plain(1024, 1024, 16, new int[1024 * 1024 * 16])[1..], 100 << 20), (64 << 20) + (64 << 10)) },
        { "a record at the cap whose trailer says it is small", WithTrailer(Compressed(Plain(1024, 1024, 16, new int[1024 * 1024 * 16])[1..]), 4096) },
    };

    [Theory]
    [MemberData(nameof(HostileRecords))]
    public void A_hostile_compressed_record_is_refused_for_no_more_than_the_cap_and_a_small_buffer(string why, byte[] bytes)
    {
        long before = GC.GetAllocatedBytesForCurrentThread();
        Assert.Throws<VoxelRecordException>(() => NativeArray3dSerializer.Deserialize(bytes));
        // The counter adds up every allocation and does not fall on a collection, so a buffer
        // grown by doubling up to 64 MiB would count for about 128 MiB and fail.
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        // The cap: 64 MiB of cells and 64 KiB for the rest of the record; and 1 MiB for buffers.
        Assert.True(allocated <= (64 << 20) + (64 << 10) + (1 << 20), $"{why}: {allocated >> 20} MiB");
    }

    /// <summary>
    /// Goes straight to the writer, which puts down the sizes it is given even when they do not
    /// match the cells; the bad records depend on that.
    /// </summary>
    private static byte[] Plain(int sizeX, int sizeY, int sizeZ, int[] cells)
    {
        using var stream = new MemoryStream();
        stream.WriteByte(0);
        VoxelRecordWriter.Write(stream, sizeX, sizeY, sizeZ, cells);
        return stream.ToArray();
    }

    private static byte[] Compressed(byte[] payload)
    {
        using var stream = new MemoryStream();
        stream.WriteByte(1);
        // Leaving this block closes the gzip stream, which writes its final data and trailer.
        // Calling ToArray earlier would return a truncated record.
        using (var gzip = new GZipStream(stream, CompressionLevel.Fastest, leaveOpen: true))
        {
            gzip.Write(payload);
        }

        return stream.ToArray();
    }

    private static byte[] CompressedWithTail(byte[] payload, int zeros)
    {
        using var stream = new MemoryStream();
        stream.WriteByte(1);
        using (var gzip = new GZipStream(stream, CompressionLevel.Fastest, leaveOpen: true))
        {
            gzip.Write(payload);
            // The zeros go into the same gzip stream, after the message's end marker, so the
            // trailer counts them as well.
            gzip.Write(new byte[zeros]);
        }

        return stream.ToArray();
    }

    /// <summary>The record with its gzip trailer's inflated length replaced.</summary>
    private static byte[] WithTrailer(byte[] record, int inflatedLength)
    {
        byte[] forged = (byte[])record.Clone();
        // Gzip ends with a checksum and then the length, each four bytes, so this changes the
        // length and leaves the checksum valid.
        System.Buffers.Binary.BinaryPrimitives.WriteInt32LittleEndian(forged.AsSpan(forged.Length - 4), inflatedLength);
        return forged;
    }

    private static byte[] Bomb()
    {
        // 200 MiB of zeros inflated from a few hundred kilobytes.
        using var stream = new MemoryStream();
        stream.WriteByte(1);
        using (var gzip = new GZipStream(stream, CompressionLevel.Fastest, leaveOpen: true))
        {
            // One 1 MiB block is written 200 times, so building the record never needs the full
            // 200 MiB in memory.
            byte[] zeros = new byte[1 << 20];
            for (int i = 0; i < 200; i++)
            {
                gzip.Write(zeros);
            }
        }

        return stream.ToArray();
    }

    /// <summary>
    /// A well-formed message whose root object is an Int32 array with the single element 0x2A = 42.
    /// Nothing but the kind of root is wrong with it.
    /// </summary>
    private static byte[] RootArray() => Convert.FromHexString(
        "00"
        + "00" + "01000000" + "FFFFFFFF" + "01000000" + "00000000"
        + "0F" + "01000000" + "01000000" + "08" + "2A000000"
        + "0B");

    /// <summary>
    /// Overwrites the first match in place, so both names must have the same length or the bytes
    /// after the name would be damaged.
    /// </summary>
    private static byte[] Patch(byte[] bytes, string from, string to)
    {
        int at = IndexOf(bytes, Encoding.ASCII.GetBytes(from));
        byte[] patched = (byte[])bytes.Clone();
        Encoding.ASCII.GetBytes(to).CopyTo(patched, at);
        return patched;
    }

    private static byte[] PatchAt(byte[] bytes, int at, byte value)
    {
        // Working on a copy keeps the good record intact for the other entries built from it.
        byte[] patched = (byte[])bytes.Clone();
        patched[at] = value;
        return patched;
    }

    private static int IndexOf(byte[] bytes, byte[] pattern)
    {
        int at = bytes.AsSpan().IndexOf(pattern);
        // A pattern that is no longer in the record fails here, rather than as a confusing error
        // at index -1.
        Assert.True(at >= 0);
        return at;
    }

    /// <summary>Disposes the grid a test made, whatever the assertions do.</summary>
    private sealed class Grid(NativeArray3d<int> value) : IDisposable
    {
        /// <summary>
        /// Not readonly, because calling Dispose on a readonly struct field can act on a temporary
        /// copy and leave the field itself unchanged.
        /// </summary>
        private NativeArray3d<int> _value = value;

        public NativeArray3d<int> Value => _value;

        public void Dispose() => _value.Dispose();
    }
}
