using System.Numerics;
using Engine.Mathematics;

namespace VoxelEngine;

/// <summary>One voxel carved out of a grid: its cell (whole-number grid coordinates) and its colour, opaque.</summary>
public readonly record struct VoxelData(Vector3 Position, Color32 Color)
{
    /// <summary>The removed voxel at (x, y, z) with the colour bytes of <paramref name="voxel"/>.</summary>
    public static VoxelData Of(int x, int y, int z, int voxel) => new(new Vector3(x, y, z), Utilities.VoxelColor(voxel));
}
