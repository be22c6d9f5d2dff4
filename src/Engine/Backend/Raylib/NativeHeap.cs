using System.Runtime.InteropServices;

namespace Engine.Backend.Raylib;

/// <summary>
/// Keeps the C heap's freed memory in the process. A software renderer allocates the shaded corners of each
/// draw call afresh and frees them after it; the C library hands large blocks like those back to the system
/// when they are freed (raising its thresholds only as it meets larger ones), so a draw could pay for the kernel to
/// map, zero and unmap them again: about a third of the drawing thread's time in a scene of ten thousand debris cubes.
/// </summary>
internal static partial class NativeHeap
{
    // glibc's mallopt parameters.
    private const int TrimThreshold = -1;
    private const int MmapThreshold = -3;

    /// <summary>Blocks up to this size come from the heap, where a freed one is reused, rather than from maps of their own.</summary>
    private const int HeapBlockBytes = 32 << 20;

    /// <summary>Free memory at the heap's top is given back only above this.</summary>
    private const int KeptFreeBytes = 512 << 20;

    /// <summary>Tells the C library to keep freed blocks for reuse; false where it cannot be told (not glibc).</summary>
    public static bool KeepFreedBlocks()
    {
        if (!OperatingSystem.IsLinux())
        {
            return false;
        }

        try
        {
            return Mallopt(MmapThreshold, HeapBlockBytes) == 1 && Mallopt(TrimThreshold, KeptFreeBytes) == 1;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }

    /// <summary>Fixes the thresholds at the C library's starting values, for the window benchmark's comparison.</summary>
    internal static bool GiveBackFreedBlocks()
    {
        const int Defaults = 128 << 10;
        try
        {
            return OperatingSystem.IsLinux() && Mallopt(MmapThreshold, Defaults) == 1 && Mallopt(TrimThreshold, Defaults) == 1;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }

    [LibraryImport("libc.so.6", EntryPoint = "mallopt")]
    private static partial int Mallopt(int parameter, int value);
}
