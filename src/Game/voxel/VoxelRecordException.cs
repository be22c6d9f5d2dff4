namespace VoxelEngine;

/// <summary>A voxel record that cannot become a grid: unreadable, of the wrong shape, or past the size limits.</summary>
public sealed class VoxelRecordException : Exception
{
    public VoxelRecordException(string message)
        : base(message)
    {
    }

    public VoxelRecordException(string message, Exception innerException)
        : base(message, innerException)
    {
    }
}
