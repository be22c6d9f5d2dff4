using VoxelEngine;

namespace Halvrick.ContentBuilder.Records;

/// <summary>A drawn grid as the game ships it: the voxel record, compressed.</summary>
public static class VoxelRecordFile
{
    // Offset of the operating-system byte of the gzip header, counted from the record's flag byte.
    private const int GzipOsOffset = 1 + 9;
    private const int GzipFlagsOffset = 1 + 3;
    private const byte UnknownOs = 255;

    public static byte[] Encode(int sizeX, int sizeY, int sizeZ, int[] cells)
    {
        using var grid = new NativeArray3d<int>(sizeX, sizeY, sizeZ, cells);
        var bytes = NativeArray3dSerializer.Serialize(grid, zip: true);
        if (bytes.Length <= GzipOsOffset || bytes[1] != 0x1F || bytes[2] != 0x8B || bytes[GzipFlagsOffset] != 0)
        {
            throw new InvalidOperationException("The compressor wrote a gzip header of a form the content builder does not expect.");
        }

        // The compressor stamps the build machine's system into the header; the committed files must
        // not change with the machine that regenerates them. No checksum covers this byte.
        bytes[GzipOsOffset] = UnknownOs;
        return bytes;
    }
}
