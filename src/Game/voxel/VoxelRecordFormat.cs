namespace VoxelEngine;

/// <summary>The names and limits of the voxel record that reader and writer must agree on.</summary>
internal static class VoxelRecordFormat
{
    public const byte CompressedFlag = 1;
    public const byte PlainFlag = 0;

    public const string ClassName =
        "VoxelEngine.NativeArray3dSerializer+NativeArray3dSerializationData`1[[System.Int32, mscorlib, Version=4.0.0.0, Culture=neutral, PublicKeyToken=b77a5c561934e089]]";

    public const string LibraryName = "com.tamsovin.voxel-engine, Version=0.0.0.0, Culture=neutral, PublicKeyToken=null";

    public const string SizeXMember = "SizeX";
    public const string SizeYMember = "SizeY";
    public const string SizeZMember = "SizeZ";
    public const string ArrayMember = "Array";

    /// <summary>
    /// Longest side accepted from a record. Our largest authored models are well under 256 cells a side;
    /// the cap keeps a corrupt size from reaching the allocator.
    /// </summary>
    public const int MaxSide = 1024;

    /// <summary>Most cells accepted from a record: 16M cells, 64 MiB of voxels.</summary>
    public const int MaxCells = 16 * 1024 * 1024;

    /// <summary>
    /// Most bytes a compressed record may inflate to: the largest accepted array plus room for the
    /// header, names and type tags. Anything longer is not one of our records (or is a gzip bomb).
    /// </summary>
    public const int MaxStreamBytes = (MaxCells * sizeof(int)) + (64 * 1024);
}
