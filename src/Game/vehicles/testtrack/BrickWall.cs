using Engine.Content;
using Engine.Mathematics;
using VoxelEngine;

namespace Halvrick.Vehicles.TestTrack;

/// <summary>
/// The voxel model of a test-track wall: courses of bricks in bright colours laid in a running bond,
/// with pale mortar between them. The colours come from a seed, so a wall looks the same every run.
/// </summary>
public static class BrickWall
{
    /// <summary>A brick with its mortar joint, in voxels along the wall and up it.</summary>
    public const int BrickLength = 8;

    public const int CourseHeight = 3;

    /// <summary>The bricks' colours; none is close to the first monster truck's red, the road's grey or the grass, so a picture tells them apart.</summary>
    public static IReadOnlyList<Color32> Palette { get; } =
    [
        new(236, 196, 36),
        new(38, 92, 214),
        new(46, 170, 72),
        new(146, 58, 196),
        new(28, 172, 178),
        new(232, 86, 164),
    ];

    public static Color32 Mortar { get; } = new(226, 222, 210);

    /// <summary>The wall's cells, x along the wall, y up, z through it, in the order of a voxel grid.</summary>
    public static int[] Cells(int sizeX, int sizeY, int sizeZ, int seed)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(sizeX);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(sizeY);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(sizeZ);
        var cells = new int[NativeArray3d<int>.CheckedLength(sizeX, sizeY, sizeZ)];
        var mortar = Utilities.ToVoxel(Mortar);
        for (var y = 0; y < sizeY; y++)
        {
            var course = y / CourseHeight;

            // Every other course starts half a brick along, so no joint runs straight up the wall.
            var shift = course % 2 == 0 ? 0 : BrickLength / 2;
            for (var x = 0; x < sizeX; x++)
            {
                var brick = (x + shift) / BrickLength;
                var joint = y % CourseHeight == CourseHeight - 1 || (x + shift) % BrickLength == BrickLength - 1;
                var voxel = joint ? mortar : BrickVoxel(seed, course, brick);
                for (var z = 0; z < sizeZ; z++)
                {
                    cells[x + (sizeX * (y + (z * sizeY)))] = voxel;
                }
            }
        }

        return cells;
    }

    /// <summary>The wall as a voxel record, ready for a container's asset.</summary>
    public static TextAsset Asset(string name, int sizeX, int sizeY, int sizeZ, int seed)
    {
        var grid = new NativeArray3d<int>(sizeX, sizeY, sizeZ, Cells(sizeX, sizeY, sizeZ, seed));
        try
        {
            return new TextAsset(name, NativeArray3dSerializer.Serialize(grid, zip: true));
        }
        finally
        {
            grid.Dispose();
        }
    }

    private static int BrickVoxel(int seed, int course, int brick)
    {
        // A small integer hash: neighbouring bricks get unrelated colours, and a neighbour of the same colour is rare.
        var h = unchecked((uint)seed * 0x9E3779B1u) ^ unchecked((uint)course * 0x85EBCA77u) ^ unchecked((uint)brick * 0xC2B2AE3Du);
        h ^= h >> 15;
        h = unchecked(h * 0x2C1B3C6Du);
        h ^= h >> 12;
        var colour = Palette[(int)(h % (uint)Palette.Count)];

        // A touch of shade per brick, so a wall of one colour still shows its bricks.
        var shade = 0.88f + (0.12f * ((h >> 8) & 0xFF) / 255f);
        return Utilities.ToVoxel((byte)(colour.R * shade), (byte)(colour.G * shade), (byte)(colour.B * shade));
    }
}
