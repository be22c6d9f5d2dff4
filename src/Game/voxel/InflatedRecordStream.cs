using System.Buffers;
using System.Buffers.Binary;
using System.IO.Compression;

namespace VoxelEngine;

/// <summary>
/// The inflated bytes of a compressed voxel record, read as they are inflated and never held whole. Its
/// length is the one the gzip trailer gives, refused at once when it is past the largest record accepted,
/// and it yields no byte beyond that length: a stream that inflates further is not what its trailer says
/// (a gzip bomb among them). Knowing its length lets the decoder size its arrays by what can still come,
/// so a hostile record costs at most that length, never a buffer doubling towards it.
/// </summary>
internal sealed class InflatedRecordStream : Stream
{
    // A gzip member is at least a 10-byte header and an 8-byte trailer (CRC, then the inflated length).
    private const int MinGzipBytes = 18;

    private readonly GZipStream _gzip;
    private readonly long _length;
    private long _position;

    private InflatedRecordStream(GZipStream gzip, long length)
    {
        _gzip = gzip;
        _length = length;
    }

    public override bool CanRead => true;

    public override bool CanSeek => true;

    public override bool CanWrite => false;

    public override long Length => _length;

    public override long Position
    {
        get => _position;
        set => Seek(value, SeekOrigin.Begin);
    }

    /// <summary>The inflating stream of a record whose first byte says it is compressed.</summary>
    /// <exception cref="VoxelRecordException">It is too short to be gzip, or says it inflates past the largest record.</exception>
    public static InflatedRecordStream Open(byte[] bytes)
    {
        if (bytes.Length < 1 + MinGzipBytes)
        {
            throw new VoxelRecordException($"Voxel record is flagged compressed but its {bytes.Length - 1} bytes are too few for a gzip stream.");
        }

        uint declared = BinaryPrimitives.ReadUInt32LittleEndian(bytes.AsSpan(bytes.Length - sizeof(uint)));
        if (declared > VoxelRecordFormat.MaxStreamBytes)
        {
            throw new VoxelRecordException($"Compressed voxel record inflates past {VoxelRecordFormat.MaxStreamBytes} bytes (its trailer says {declared}).");
        }

        var gzip = new GZipStream(new MemoryStream(bytes, 1, bytes.Length - 1, writable: false), CompressionMode.Decompress);
        return new InflatedRecordStream(gzip, declared);
    }

    /// <summary>
    /// Inflates what is left, so that the gzip checksum and length are checked too, and refuses a stream
    /// that goes on past its length.
    /// </summary>
    public void RequireEnd()
    {
        byte[] chunk = ArrayPool<byte>.Shared.Rent(16 * 1024);
        try
        {
            while (Inflate(chunk) is var read and > 0)
            {
                _position += read;
                if (_position > _length)
                {
                    throw new VoxelRecordException($"Compressed voxel record inflates past the {_length} bytes its trailer says.");
                }
            }
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(chunk);
        }
    }

    public override int Read(byte[] buffer, int offset, int count) => Read(buffer.AsSpan(offset, count));

    public override int Read(Span<byte> buffer)
    {
        int wanted = (int)Math.Min(buffer.Length, _length - _position);
        if (wanted <= 0)
        {
            return 0;
        }

        int read = Inflate(buffer[..wanted]);
        _position += read;
        return read;
    }

    public override int ReadByte()
    {
        Span<byte> one = stackalloc byte[1];
        return Read(one) == 1 ? one[0] : -1;
    }

    /// <summary>Only to where it already is: the stream reads forward, as it inflates.</summary>
    public override long Seek(long offset, SeekOrigin origin)
    {
        long target = origin switch
        {
            SeekOrigin.Begin => offset,
            SeekOrigin.Current => _position + offset,
            _ => _length + offset,
        };
        return target == _position ? _position : throw new NotSupportedException("An inflating record reads forward only.");
    }

    public override void Flush()
    {
    }

    public override void SetLength(long value) => throw new NotSupportedException();

    public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();

    protected override void Dispose(bool disposing)
    {
        if (disposing)
        {
            _gzip.Dispose();
        }

        base.Dispose(disposing);
    }

    private int Inflate(Span<byte> buffer)
    {
        try
        {
            return _gzip.Read(buffer);
        }
        catch (InvalidDataException exception)
        {
            throw new VoxelRecordException($"Voxel record is flagged compressed but is not a readable gzip stream: {exception.Message}", exception);
        }
    }
}
