using System.Numerics;
using Engine.Mathematics;

namespace VoxelEngine;

/// <summary>One voxel taken out of a grid by a carve: the cell it filled and its colour.</summary>
public struct VoxelData
{
    /// <summary>The cell's grid coordinates x, y, z; always whole numbers.</summary>
    public Vector3 Position;

    /// <summary>The voxel's red, green and blue with alpha 255.</summary>
    public Color32 Color;

    public VoxelData(Vector3 position, Color32 color)
    {
        Position = position;
        Color = color;
    }

    /// <summary>The record of the solid voxel <paramref name="voxel"/> at cell (x, y, z).</summary>
    public static VoxelData FromVoxel(int x, int y, int z, int voxel) => new(new Vector3(x, y, z), Utilities.VoxelColor(voxel));

    public override readonly string ToString() => $"{Position} {Color}";
}
