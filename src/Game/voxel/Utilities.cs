using System.Runtime.CompilerServices;
using Engine.Mathematics;

namespace VoxelEngine;

/// <summary>
/// Voxel value helpers. A voxel is one int: red in bits 24-31, green 16-23, blue 8-15,
/// bits 6-7 carried along, bits 0-5 the meshers' face flags; 0 is an empty cell.
/// </summary>
public static class Utilities
{
    /// <summary>Largest vertex count a mesh with 16-bit indices can address.</summary>
    public const int MaxMeshSizeUInt16 = 65535;

    /// <summary>Bit 6 keeps a pure black voxel solid: its colour bytes alone would read as an empty cell.</summary>
    public const int BlackMarker = 0x40;

    /// <summary>True when both voxels are solid and agree in bits 8-31 (the low byte never counts).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static bool IsSameColor(int voxel1, int voxel2) =>
        voxel1 != 0 && voxel2 != 0 && (uint)(voxel1 ^ voxel2) <= 255u;

    public static Color32 VoxelColor(int voxel) =>
        new((byte)(voxel >>> 24), (byte)(voxel >>> 16), (byte)(voxel >>> 8), 255);

    /// <summary>A solid voxel of the given colour (alpha is not stored).</summary>
    public static int ToVoxel(Color32 color)
    {
        int voxel = (color.R << 24) | (color.G << 16) | (color.B << 8);
        return voxel == 0 ? BlackMarker : voxel;
    }

    public static int ToVoxel(byte red, byte green, byte blue) => ToVoxel(new Color32(red, green, blue));
}
